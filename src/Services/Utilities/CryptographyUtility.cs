using System.Text;

namespace Tavrin.Utilities;

public static class CryptographyUtility
{
    /// <summary>MD5 of the text's UTF-8 bytes as 32 lower-case hexadecimal characters.</summary>
    public static string MD5(string text) => MD5(Encoding.UTF8.GetBytes(text ?? ""));

    /// <summary>MD5 of the bytes as 32 lower-case hexadecimal characters.</summary>
    public static string MD5(byte[] bytes) =>
        Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes ?? Array.Empty<byte>()));
}
