using Kestle;

namespace Game.Tests.Support;

/// <summary>A temporary folder that is the only content root of <see cref="Resources"/> until disposed.</summary>
public sealed class TemporaryContent : IDisposable
{
    public TemporaryContent()
    {
        Directory.CreateDirectory(Root);
        Resources.Reset();
        Resources.AddRoot(Root);
    }

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "game-content-" + Guid.NewGuid().ToString("N"));

    /// <summary>Writes a content file (path relative to the root, with its extension).</summary>
    public TemporaryContent Write(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public void Dispose()
    {
        Resources.Reset();
        if (Directory.Exists(Root))
            Directory.Delete(Root, recursive: true);
    }
}
