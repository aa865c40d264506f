namespace Tavrin.Assets;

/// <summary>The extension a downloaded file gets from its content type, by exact comparison of the whole header.</summary>
public static class MimeTypes
{
    private static readonly Dictionary<string, string> Extensions = new(StringComparer.Ordinal)
    {
        ["video/mp4"] = ".mp4",
        ["text/html"] = ".html",
        ["image/png"] = ".png",
        ["image/gif"] = ".gif",
        ["image/jpg"] = ".jpg",
        ["image/jpeg"] = ".jpg",
    };

    /// <summary>The extension for the header value; empty for any other value (parameters included) or none.</summary>
    public static string GetExtension(string? mimeType) =>
        mimeType is not null && Extensions.TryGetValue(mimeType, out var extension) ? extension : "";

    /// <summary>Whether the text is an extension this cache gives (the empty text included).</summary>
    public static bool IsKnownExtension(string? extension) =>
        extension is not null && (extension.Length == 0 || Extensions.ContainsValue(extension));
}
