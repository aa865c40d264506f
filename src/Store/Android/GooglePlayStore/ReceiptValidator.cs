using System.Security.Cryptography;
using System.Text;

namespace Tavrin.InAppPurchases.Android.GooglePlayStore;

/// <summary>
/// Verifies Google Play receipts: an RSA signature (PKCS#1 v1.5, SHA-1) of the purchase JSON's UTF-8 bytes, in
/// base64, against the store's public key (base64 of its DER SubjectPublicKeyInfo). A key that cannot be read
/// rejects every receipt, so a broken setting never lets unverified purchases through.
/// </summary>
public sealed class ReceiptValidator : IDisposable
{
    private readonly RSA? key;

    private ReceiptValidator(RSA? key) => this.key = key;

    /// <summary>Whether the configured key could be read.</summary>
    public bool HasUsableKey => key is not null;

    /// <summary>A validator for the key; <paramref name="problem"/> says why a key could not be read (the validator then rejects all).</summary>
    public static ReceiptValidator FromPublicKey(string publicKeyBase64, out string? problem)
    {
        problem = null;
        var rsa = RSA.Create();
        try
        {
            rsa.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKeyBase64.Trim()), out _);
            return new ReceiptValidator(rsa);
        }
        catch (Exception failure) when (failure is FormatException or CryptographicException)
        {
            rsa.Dispose();
            problem = failure.Message;
            return new ReceiptValidator(null);
        }
    }

    public bool Verify(string? originalJson, string? signatureBase64)
    {
        if (key is null || string.IsNullOrEmpty(originalJson) || string.IsNullOrEmpty(signatureBase64))
            return false;
        var signature = new byte[signatureBase64.Length];
        if (!Convert.TryFromBase64String(signatureBase64, signature, out var length))
            return false;
        return key.VerifyData(Encoding.UTF8.GetBytes(originalJson), signature.AsSpan(0, length), HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1);
    }

    public void Dispose() => key?.Dispose();
}
