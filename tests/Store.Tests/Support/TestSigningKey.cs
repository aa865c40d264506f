using Device.Plugins.Billing;

namespace Store.Tests.Support;

/// <summary>One receipt key pair for the whole run (making an RSA key takes a good part of a second).</summary>
internal static class TestSigningKey
{
    private static readonly Lazy<(string Pem, string PublicKey)> key = new(() =>
    {
        using var signer = PurchaseSigner.Generate();
        return (signer.ExportPrivateKeyPem(), signer.PublicKeyBase64);
    });

    public static string Pem => key.Value.Pem;

    public static string PublicKey => key.Value.PublicKey;
}
