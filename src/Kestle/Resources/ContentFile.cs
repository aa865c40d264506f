namespace Kestle;

/// <summary>A file found under a content root.</summary>
/// <param name="FullPath">Where the file is on disk.</param>
/// <param name="AssetPath">Its path below the root without extension, with '/' separators ("Core/config").</param>
/// <param name="DisplayName">The root's folder name and the path below it with extension ("content/Core/config.json"), for messages.</param>
internal sealed record ContentFile(string FullPath, string AssetPath, string DisplayName)
{
    public bool IsJson => FullPath.EndsWith(".json", StringComparison.OrdinalIgnoreCase);

    public string ReadText()
    {
        try
        {
            return System.IO.File.ReadAllText(FullPath);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(DisplayName, null, $"cannot be read: {error.Message}", error);
        }
    }

    public byte[] ReadBytes()
    {
        try
        {
            return System.IO.File.ReadAllBytes(FullPath);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(DisplayName, null, $"cannot be read: {error.Message}", error);
        }
    }
}
