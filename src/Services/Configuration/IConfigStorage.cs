namespace Tavrin.Configuration;

/// <summary>Where the configuration loader reads its texts and keeps its saved patch.</summary>
public interface IConfigStorage
{
    /// <summary>The packaged text resource at <paramref name="resourcePath"/> (no extension); null when missing.</summary>
    string? LoadPackagedText(string resourcePath);

    /// <summary>A file of the read-only packaged-files folder; null when missing.</summary>
    string? ReadPackagedFile(string relativePath);

    bool PersistentFileExists(string fileName);

    /// <summary>A file of the persistent data folder; null when missing.</summary>
    string? ReadPersistentFile(string fileName);

    /// <summary>Writes a file of the persistent data folder, replacing an old one.</summary>
    void WritePersistentFile(string fileName, string text);

    void DeletePersistentFile(string fileName);

    /// <summary>A preference text; empty when unset.</summary>
    string GetPreference(string key);

    void SetPreference(string key, string value);
}
