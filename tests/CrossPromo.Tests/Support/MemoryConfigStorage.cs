/*
 * Serves one configuration text from memory and reports everything else as absent; writes and
 * deletes are dropped, so nothing carries over between reads.
 */
using Tavrin.Configuration;

namespace CrossPromo.Tests.Support;

/// <summary>The packaged configuration text held in memory; no patches, no preferences.</summary>
public sealed class MemoryConfigStorage : IConfigStorage
{
    public string? ConfigText { get; set; }

    /// <summary>
    /// Null comes back both for any other path and while ConfigText is unset.
    /// </summary>
    public string? LoadPackagedText(string resourcePath) => resourcePath == ConfigTools.ConfigResourcePath ? ConfigText : null;

    public string? ReadPackagedFile(string relativePath) => null;

    public bool PersistentFileExists(string fileName) => false;

    public string? ReadPersistentFile(string fileName) => null;

    public void WritePersistentFile(string fileName, string text)
    {
    }

    public void DeletePersistentFile(string fileName)
    {
    }

    public string GetPreference(string key) => "";

    public void SetPreference(string key, string value)
    {
    }
}
