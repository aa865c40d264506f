/*
 * Backs each kind of configuration storage with its own public dictionary, so a test can seed
 * entries beforehand and inspect what was written afterwards. The stores are independent: a
 * packaged file is not found as a persistent one.
 */
using Tavrin.Configuration;

namespace Services.Tests.Support;

/// <summary>Configuration texts, patch files and preferences held in memory.</summary>
public sealed class MemoryConfigStorage : IConfigStorage
{
    public Dictionary<string, string> PackagedTexts { get; } = new();
    public Dictionary<string, string> PackagedFiles { get; } = new();
    public Dictionary<string, string> PersistentFiles { get; } = new();
    public Dictionary<string, string> Preferences { get; } = new();

    /// <summary>
    /// A missing text or file reads as null, whereas a missing preference reads as an empty string.
    /// </summary>
    public string? LoadPackagedText(string resourcePath) => PackagedTexts.GetValueOrDefault(resourcePath);

    public string? ReadPackagedFile(string relativePath) => PackagedFiles.GetValueOrDefault(relativePath);

    public bool PersistentFileExists(string fileName) => PersistentFiles.ContainsKey(fileName);

    public string? ReadPersistentFile(string fileName) => PersistentFiles.GetValueOrDefault(fileName);

    /// <summary>
    /// Replaces an existing entry, and deleting an absent one does nothing.
    /// </summary>
    public void WritePersistentFile(string fileName, string text) => PersistentFiles[fileName] = text;

    public void DeletePersistentFile(string fileName) => PersistentFiles.Remove(fileName);

    public string GetPreference(string key) => Preferences.GetValueOrDefault(key, "");

    public void SetPreference(string key, string value) => Preferences[key] = value;
}
