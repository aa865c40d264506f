namespace Tavrin.Assets;

/// <summary>
/// The ".meta" record beside a cached file: the version it was downloaded for, the answer's content type as
/// received and the extension given to the file from it. Its JSON members are its field names.
/// </summary>
public sealed class AssetMetadata
{
    public uint fileVersion;

    /// <summary>The "Content-Type" header as received; null when the answer had none.</summary>
    public string? mimeType;

    /// <summary>One of the extensions of <see cref="MimeTypes"/>, or empty.</summary>
    public string fileExtension = "";
}
