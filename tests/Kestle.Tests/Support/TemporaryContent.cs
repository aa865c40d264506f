namespace Kestle.Tests.Support;

/// <summary>A temporary folder that is the only content root of <see cref="Kestle.Resources"/> until disposed.</summary>
public sealed class TemporaryContent : IDisposable
{
    private readonly TemporaryFolder folder = new();

    public TemporaryContent()
    {
        Kestle.Resources.Reset();
        Kestle.Resources.AddRoot(folder.Path);
    }

    /// <summary>Writes a content file (path relative to the root, with its extension).</summary>
    public void Write(string relativePath, string text) => folder.Write(relativePath, text);

    public void Dispose()
    {
        Kestle.Resources.Reset();
        folder.Dispose();
    }
}
