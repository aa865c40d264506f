using Kestle;
using Tavrin.Utilities;

namespace Tavrin.Configuration;

/// <summary>
/// The configuration storage of the running application: packaged texts through the engine's resources, files
/// in the application's folders, preferences in the engine's preference store (unset while it is not open).
/// </summary>
public sealed class ApplicationConfigStorage : IConfigStorage
{
    public string? LoadPackagedText(string resourcePath) => Resources.Load<TextAsset>(resourcePath)?.Text;

    public string? ReadPackagedFile(string relativePath) => ReadFile(Application.StreamingAssetsPath, relativePath);

    public bool PersistentFileExists(string fileName) => Resolve(Application.PersistentDataPath, fileName) is { } path && File.Exists(path);

    public string? ReadPersistentFile(string fileName) => ReadFile(Application.PersistentDataPath, fileName);

    public void WritePersistentFile(string fileName, string text)
    {
        var path = Resolve(Application.PersistentDataPath, fileName) ?? throw new InvalidOperationException($"'{fileName}' is not a file of the persistent data folder.");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".part";
        File.WriteAllText(temporary, text);
        File.Move(temporary, path, overwrite: true);
    }

    public void DeletePersistentFile(string fileName)
    {
        if (Resolve(Application.PersistentDataPath, fileName) is { } path && File.Exists(path))
            File.Delete(path);
    }

    public string GetPreference(string key) => Preferences.IsOpen ? Preferences.GetString(key) : "";

    public void SetPreference(string key, string value)
    {
        if (Preferences.IsOpen)
            Preferences.SetString(key, value);
    }

    private static string? ReadFile(string root, string relativePath)
    {
        var path = Resolve(root, relativePath);
        return path is not null && File.Exists(path) ? File.ReadAllText(path) : null;
    }

    /// <summary>The file under <paramref name="root"/>; null without a root or for a path that leaves it.</summary>
    private static string? Resolve(string root, string relativePath)
    {
        if (string.IsNullOrEmpty(root))
            return null;
        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        var rootFull = Path.GetFullPath(root);
        return full.StartsWith(Path.TrimEndingDirectorySeparator(rootFull) + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
