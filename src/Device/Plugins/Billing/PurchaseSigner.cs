using System.Security.Cryptography;
using System.Text;

namespace Device.Plugins.Billing;

/// <summary>
/// Signs purchase receipts as the store does: RSA with PKCS#1 v1.5 padding over the UTF-8 bytes of the original
/// JSON, SHA-1 by default, the signature in base64. The public key exports as base64 of its DER
/// SubjectPublicKeyInfo, the form a store configuration holds.
/// </summary>
public sealed class PurchaseSigner : IDisposable
{
    private readonly RSA rsa;

    private PurchaseSigner(RSA rsa, HashAlgorithmName hash)
    {
        if (hash != HashAlgorithmName.SHA1 && hash != HashAlgorithmName.SHA256)
            throw new ArgumentException($"Receipts are signed with SHA-1 or SHA-256, not {hash.Name}.", nameof(hash));
        this.rsa = rsa;
        Hash = hash;
    }

    public HashAlgorithmName Hash { get; }

    /// <summary>The public key: base64 of the DER SubjectPublicKeyInfo.</summary>
    public string PublicKeyBase64 => Convert.ToBase64String(rsa.ExportSubjectPublicKeyInfo());

    /// <summary>A new key pair of its own (2048 bits by default).</summary>
    public static PurchaseSigner Generate(HashAlgorithmName? hash = null, int keySizeBits = 2048) =>
        new(RSA.Create(keySizeBits), hash ?? HashAlgorithmName.SHA1);

    /// <summary>The key pair of a PEM private key (PKCS#8 "PRIVATE KEY" or PKCS#1 "RSA PRIVATE KEY").</summary>
    public static PurchaseSigner FromPrivateKeyPem(string pem, HashAlgorithmName? hash = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(pem);
        var rsa = RSA.Create();
        try
        {
            rsa.ImportFromPem(pem);
            return new PurchaseSigner(rsa, hash ?? HashAlgorithmName.SHA1);
        }
        catch
        {
            rsa.Dispose();
            throw;
        }
    }

    public string Sign(string originalJson) =>
        Convert.ToBase64String(rsa.SignData(Encoding.UTF8.GetBytes(originalJson), Hash, RSASignaturePadding.Pkcs1));

    /// <summary>The private key as PKCS#8 PEM, to keep it in a settings file.</summary>
    public string ExportPrivateKeyPem() => rsa.ExportPkcs8PrivateKeyPem();

    public void Dispose() => rsa.Dispose();
}
