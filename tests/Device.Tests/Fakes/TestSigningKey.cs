using Device.Plugins.Billing;

namespace Device.Tests.Fakes;

/// <summary>One receipt key pair for the whole test run: making an RSA key takes a good part of a second.</summary>
internal static class TestSigningKey
{
    private static readonly Lazy<string> pem = new(() =>
    {
        using var signer = PurchaseSigner.Generate();
        return signer.ExportPrivateKeyPem();
    });

    public static string Pem => pem.Value;
}
