using Tavrin.FilteredLogger;
using Tavrin.Serialization.Json;
using Tavrin.Utility;

namespace Tavrin.Assets;

/// <summary>
/// The on-disk asset cache: every cached file has a ".meta" record named after its path before the extension
/// was added (P + ".meta" for the data file P + extension). A file counts as cached only with a readable
/// record; a damaged record is deleted with a warning and the file counts as absent. Paths are relative to the
/// persistent data folder unless a parameter says otherwise. Main thread.
/// </summary>
public static partial class Cache
{
    public const string MetaExtension = ".meta";

    /// <summary>Whether the file and its <paramref name="relativePath"/> + ".meta" both exist.</summary>
    public static bool ContainsFile(string relativePath) =>
        FileUtility.FileExists(relativePath, TargetDirectory.PersistentDataPath)
        && FileUtility.FileExists(relativePath + MetaExtension, TargetDirectory.PersistentDataPath);

    /// <summary>
    /// Writes the record of the data file <paramref name="relativePath"/> + <paramref name="fileExtension"/> as
    /// <paramref name="relativePath"/> + ".meta", replacing an old one. False when the write failed.
    /// </summary>
    /// <exception cref="InvalidOperationException">The data file does not exist.</exception>
    public static bool CreateFileMeta(string relativePath, uint version, string? mimeType, string fileExtension)
    {
        if (!FileUtility.FileExists(relativePath + fileExtension, TargetDirectory.PersistentDataPath))
            throw new InvalidOperationException($"Meta file cannot be created for non existing file: \"{relativePath}\".");
        var record = new AssetMetadata { fileVersion = version, mimeType = mimeType, fileExtension = fileExtension };
        return FileUtility.WriteTextFile(relativePath + MetaExtension, Json.SerializeToString(record), TargetDirectory.PersistentDataPath);
    }

    /// <summary>
    /// The record in a ".meta" file; null when the file is missing or empty. A record that cannot be read, or
    /// that names an extension this cache never gives, is deleted with a warning and also gives null.
    /// </summary>
    public static AssetMetadata? LoadFileMeta(string fileMetaPath, TargetDirectory targetDirectory)
    {
        var text = FileUtility.ReadTextFile(fileMetaPath, targetDirectory);
        if (string.IsNullOrEmpty(text))
            return null;
        AssetMetadata? record;
        try
        {
            record = Json.DeserializeFromString<AssetMetadata>(text);
        }
        catch (Exception failure) when (failure is not OutOfMemoryException)
        {
            record = null;
        }
        if (record is not null && MimeTypes.IsKnownExtension(record.fileExtension))
            return record;
        Log.WarningFormat("Removed damaged asset metadata file from the cache: {0}", fileMetaPath);
        FileUtility.DeleteFile(fileMetaPath, targetDirectory);
        return null;
    }

    /// <summary>
    /// Whether the file saved under <paramref name="relativePath"/> (its record's extension added) is cached with
    /// a version of at least <paramref name="requiredVersion"/>.
    /// </summary>
    public static bool IsCachedVersionUpToDate(string relativePath, uint requiredVersion)
    {
        if (!FileUtility.FileExists(relativePath + MetaExtension, TargetDirectory.PersistentDataPath))
            return false;
        var record = LoadFileMeta(relativePath + MetaExtension, TargetDirectory.PersistentDataPath);
        if (record is null)
        {
            Log.WarningFormat("Checking version of file {0}, but it does not exist!", relativePath);
            return false;
        }
        if (!FileUtility.FileExists(relativePath + record.fileExtension, TargetDirectory.PersistentDataPath))
            return false;
        if (record.fileVersion > requiredVersion)
            Log.WarningFormat("Cached resource '{0}' version is higher than required. It can cause unexpected error in future updates.", relativePath);
        return record.fileVersion >= requiredVersion;
    }

    /// <summary>The data file saved under <paramref name="basePath"/>: the path with its record's extension, or the path itself without a record.</summary>
    public static string GetCachedFilePath(string basePath)
    {
        var record = LoadFileMeta(basePath + MetaExtension, TargetDirectory.PersistentDataPath);
        return record is null ? basePath : basePath + record.fileExtension;
    }

    /// <summary>
    /// The cached file of a URL: null when there is none; otherwise its path, with <paramref name="isUpToDate"/>
    /// telling whether its version is at least <paramref name="version"/>.
    /// </summary>
    public static string? GetCachedFilePathForUrl(string remoteUrl, uint version, out bool isUpToDate)
    {
        var path = AssetsUtility.GetTemporaryCachePathForUrl(remoteUrl, out var record);
        isUpToDate = false;
        if (record is null || !FileUtility.FileExists(path, TargetDirectory.PersistentDataPath))
            return null;
        if (record.fileVersion < version)
            return path;
        if (record.fileVersion > version)
            Log.WarningFormat("Cached resource for URL '{0}' version is higher than required. It can cause unexpected error in future updates.", remoteUrl);
        isUpToDate = true;
        return path;
    }

    /// <summary>
    /// The cached data files below a folder (paths relative to the persistent data folder, recorded extensions
    /// added), found through their records. Empty and damaged records are skipped.
    /// </summary>
    public static List<string> GetFilesInDirectory(string relativePathToSearch)
    {
        var found = new List<string>();
        var root = FileUtility.GetGlobalPathToFile(relativePathToSearch, TargetDirectory.PersistentDataPath);
        if (!Directory.Exists(root))
            return found;
        var persistent = FileUtility.GetGlobalPathToFile("", TargetDirectory.PersistentDataPath);
        // listed first: reading a damaged record deletes it
        foreach (var metaFile in Directory.GetFiles(root, "*" + MetaExtension, SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(persistent, metaFile).Replace('\\', '/');
            var record = LoadFileMeta(relative, TargetDirectory.PersistentDataPath);
            if (record is null)
                continue;
            // only the record's own extension goes: a name taken from a URL may hold ".meta" itself
            found.Add(relative[..^MetaExtension.Length] + record.fileExtension);
        }
        return found;
    }

    /// <summary>Moves a cached file with its record; nothing happens unless both exist. False when nothing moved.</summary>
    public static bool MoveFile(string oldRelativePath, string newRelativePath, TargetDirectory targetDirectory = TargetDirectory.PersistentDataPath)
    {
        if (!FileUtility.FileExists(oldRelativePath, targetDirectory) || !FileUtility.FileExists(oldRelativePath + MetaExtension, targetDirectory))
            return false;
        if (!FileUtility.MoveFile(oldRelativePath, newRelativePath, targetDirectory))
            return false;
        return FileUtility.MoveFile(oldRelativePath + MetaExtension, newRelativePath + MetaExtension, targetDirectory);
    }

    /// <summary>
    /// Deletes a cached file and its record (P + ".meta", or the record named after the path without its
    /// extension), then, when asked, the folders the deletion left empty.
    /// </summary>
    public static void DeleteFile(string relativePath, bool deleteEmptyParentDirectories)
    {
        var ownMeta = relativePath + MetaExtension;
        var baseMeta = FileUtility.CombinePath(Path.GetDirectoryName(relativePath)?.Replace('\\', '/'), Path.GetFileNameWithoutExtension(relativePath)) + MetaExtension;
        if (FileUtility.FileExists(ownMeta, TargetDirectory.PersistentDataPath))
            FileUtility.DeleteFile(ownMeta, TargetDirectory.PersistentDataPath);
        else if (FileUtility.FileExists(baseMeta, TargetDirectory.PersistentDataPath))
            FileUtility.DeleteFile(baseMeta, TargetDirectory.PersistentDataPath);
        FileUtility.DeleteFile(relativePath, TargetDirectory.PersistentDataPath);
        if (deleteEmptyParentDirectories)
            RemoveEmptyParentDirectories(relativePath, TargetDirectory.PersistentDataPath);
    }

    /// <summary>Deletes the path itself and then each parent, up to the first segment, while they are empty folders.</summary>
    public static void RemoveEmptyParentDirectories(string relativePath, TargetDirectory targetDirectory)
    {
        try
        {
            for (var current = relativePath; !string.IsNullOrEmpty(current); current = Path.GetDirectoryName(current))
            {
                var folder = FileUtility.GetGlobalPathToFile(current, targetDirectory);
                if (Directory.Exists(folder) && !Directory.EnumerateFileSystemEntries(folder).Any())
                    Directory.Delete(folder);
            }
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // a folder that cannot be listed or deleted ends the walk
        }
    }

    /// <summary>The file's last access time in UTC.</summary>
    public static DateTime GetLastAccessTimeToFile(string relativePath, TargetDirectory targetDirectory = TargetDirectory.PersistentDataPath) =>
        File.GetLastAccessTimeUtc(FileUtility.GetGlobalPathToFile(relativePath, targetDirectory));

    /// <summary>Records a use of a cached file now, so that retention counts from it whatever the file system's access-time policy.</summary>
    public static void MarkUsed(string relativePath, DateTime utcNow)
    {
        try
        {
            File.SetLastAccessTimeUtc(FileUtility.GetGlobalPathToFile(relativePath, TargetDirectory.PersistentDataPath), utcNow);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // retention then counts from the file system's own access time
        }
    }

    /// <summary>
    /// Puts a finished download into the cache: the complete file at <paramref name="basePath"/> moves to
    /// <paramref name="basePath"/> + <paramref name="fileExtension"/> (replacing an older copy) and gets a new
    /// record. The old record goes first and the new one is written last, so a crash in between leaves a file
    /// without a record (not cached) rather than a record that vouches for the wrong file. False when a step
    /// failed; the reason is logged.
    /// </summary>
    public static bool CommitDownloadedFile(string basePath, uint version, string? mimeType, string fileExtension, out string filePath) =>
        CommitDownloadedFile(basePath, basePath, version, mimeType, fileExtension, out filePath);

    /// <summary>As above, for a download that arrived at <paramref name="downloadedPath"/>, which moves into place.</summary>
    public static bool CommitDownloadedFile(string downloadedPath, string basePath, uint version, string? mimeType, string fileExtension, out string filePath)
    {
        filePath = basePath + fileExtension;
        try
        {
            var oldRecord = LoadFileMeta(basePath + MetaExtension, TargetDirectory.PersistentDataPath);
            FileUtility.DeleteFile(basePath + MetaExtension, TargetDirectory.PersistentDataPath);
            if (downloadedPath != filePath && !FileUtility.MoveFile(downloadedPath, filePath, TargetDirectory.PersistentDataPath, overwrite: true))
                return false;
            if (oldRecord is not null && oldRecord.fileExtension != fileExtension)
                FileUtility.DeleteFile(basePath + oldRecord.fileExtension, TargetDirectory.PersistentDataPath);
            return CreateFileMeta(basePath, version, mimeType, fileExtension);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.ErrorFormat("Could not put {0} into the cache: {1}", filePath, failure.Message);
            return false;
        }
    }
}
