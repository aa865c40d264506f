using System.Text;
using Tavrin.FilteredLogger;
using Tavrin.Utilities;

namespace Tavrin.Utility;

/// <summary>
/// File access relative to the application's folders (<see cref="TargetDirectory"/>), including read access to
/// the files packed in the installed package. Writes replace a file atomically (a temporary sibling renamed over
/// it), so a crash leaves the old or the new content. Writes, moves and folder changes report an expected
/// failure (access denied, a missing file, a sharing violation, a full disk) by logging it and returning false;
/// any other error propagates. Stateless: concurrent calls on different files are independent.
/// </summary>
public static class FileUtility
{
    private const string StreamingAssetsAddress = "jar:file://{0}!/assets";

    /// <summary>The path resolved against the base folder; <see cref="TargetDirectory.Global"/> returns it unchanged.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A value outside the enumeration.</exception>
    public static string GetGlobalPathToFile(string relativeFilePath, TargetDirectory targetDirectory) => targetDirectory switch
    {
        TargetDirectory.Global => relativeFilePath,
        TargetDirectory.DataPath => Path.Combine(Application.DataPath, relativeFilePath),
        TargetDirectory.PersistentDataPath => Path.Combine(Application.PersistentDataPath, relativeFilePath),
        TargetDirectory.Cache => Path.Combine(Application.TemporaryCachePath, relativeFilePath),
        TargetDirectory.StreamingAssets => Path.Combine(string.Format(StreamingAssetsAddress, Application.DataPath), relativeFilePath),
        _ => throw new ArgumentOutOfRangeException(nameof(targetDirectory), targetDirectory, "Unknown target directory."),
    };

    /// <summary>Whether the file exists; a packed file counts only when it is not empty.</summary>
    public static bool FileExists(string relativePath, TargetDirectory targetDirectory)
    {
        var path = GetGlobalPathToFile(relativePath, targetDirectory);
        return targetDirectory == TargetDirectory.StreamingAssets ? PackagedFiles.Exists(path) : File.Exists(path);
    }

    /// <summary>The file as UTF-8 text, or null when it does not exist.</summary>
    public static string? ReadTextFile(string relativePath, TargetDirectory targetDirectory)
    {
        var path = GetGlobalPathToFile(relativePath, targetDirectory);
        if (targetDirectory == TargetDirectory.StreamingAssets)
            return PackagedFiles.ReadText(path);
        return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null;
    }

    /// <summary>The file's bytes, or null when it does not exist. A plain path that addresses a packed file is read from the package.</summary>
    public static byte[]? ReadBinaryFile(string relativePath, TargetDirectory targetDirectory)
    {
        var path = GetGlobalPathToFile(relativePath, targetDirectory);
        if (targetDirectory == TargetDirectory.StreamingAssets || (targetDirectory == TargetDirectory.Global && PackagedFiles.IsPackagedAddress(path)))
            return PackagedFiles.ReadBytes(path);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    /// <summary>Writes the text as UTF-8 through <see cref="WriteBinaryFile"/>; false when the write failed.</summary>
    public static bool WriteTextFile(string relativePath, string text, TargetDirectory targetDirectory) =>
        WriteBinaryFile(relativePath, Encoding.UTF8.GetBytes(text), targetDirectory);

    /// <summary>Writes the whole file, replacing an old one and creating its folder; false when the write failed.</summary>
    public static bool WriteBinaryFile(string relativePath, byte[] bytes, TargetDirectory targetDirectory)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (!CanWrite(relativePath, targetDirectory, out var path, out var parent))
            return false;
        var temporary = PartFile.NewPathFor(path);
        try
        {
            Directory.CreateDirectory(parent);
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception failure) when (IoErrors.IsExpectedWriteFailure(failure))
        {
            PartFile.TryDelete(temporary);
            Log.ErrorFormat("Could not write file {0}: {1}", path, failure.Message);
            return false;
        }
    }

    /// <summary>
    /// As <see cref="WriteTextFile"/>, through an asynchronous file stream; <paramref name="callback"/> gets the
    /// result on the thread that completed the write.
    /// </summary>
    public static Task<bool> WriteTextFileAsync(string relativePath, string text, TargetDirectory targetDirectory, Action<bool>? callback = null) =>
        WriteBinaryFileAsync(relativePath, Encoding.UTF8.GetBytes(text), targetDirectory, callback);

    /// <summary>
    /// As <see cref="WriteBinaryFile"/>, through an asynchronous file stream (4096-byte buffer, no sharing);
    /// <paramref name="callback"/> gets the result on the thread that completed the write.
    /// </summary>
    public static async Task<bool> WriteBinaryFileAsync(string relativePath, byte[] bytes, TargetDirectory targetDirectory, Action<bool>? callback = null)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (!CanWrite(relativePath, targetDirectory, out var path, out var parent))
        {
            callback?.Invoke(false);
            return false;
        }
        var temporary = PartFile.NewPathFor(path);
        bool written;
        try
        {
            Directory.CreateDirectory(parent);
            var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, useAsync: true);
            await using (stream.ConfigureAwait(false))
            {
                await stream.WriteAsync(bytes).ConfigureAwait(false);
                await stream.FlushAsync().ConfigureAwait(false);
            }
            File.Move(temporary, path, overwrite: true);
            written = true;
        }
        catch (Exception failure) when (IoErrors.IsExpectedWriteFailure(failure))
        {
            PartFile.TryDelete(temporary);
            Log.ErrorFormat("Could not write file {0}: {1}", path, failure.Message);
            written = false;
        }
        callback?.Invoke(written);
        return written;
    }

    /// <summary>Creates the folder when it does not exist; false when that failed.</summary>
    public static bool CreateDirectory(string relativePath, TargetDirectory targetDirectory)
    {
        if (IsStreamingAssets(targetDirectory))
            return false;
        var path = GetGlobalPathToFile(relativePath, targetDirectory);
        return Guard(path, () => Directory.CreateDirectory(path));
    }

    public static bool DirectoryExists(string relativeDirectory, TargetDirectory targetDirectory) =>
        Directory.Exists(GetGlobalPathToFile(relativeDirectory, targetDirectory));

    /// <summary>Deletes the file when it exists; every error propagates.</summary>
    public static void DeleteFile(string relativePath, TargetDirectory targetDirectory)
    {
        if (IsStreamingAssets(targetDirectory))
            return;
        var path = GetGlobalPathToFile(relativePath, targetDirectory);
        if (File.Exists(path))
            File.Delete(path);
    }

    /// <summary>Deletes the folder with its contents when it exists; false when that failed.</summary>
    public static bool DeleteDirectory(string relativePath, TargetDirectory targetDirectory)
    {
        if (IsStreamingAssets(targetDirectory))
            return false;
        var path = GetGlobalPathToFile(relativePath, targetDirectory);
        return Guard(path, () =>
        {
            if (Directory.Exists(path))
                Directory.Delete(path, recursive: true);
        });
    }

    /// <summary>
    /// Moves a file, creating the new folder. Nothing happens when there is no file at the old path; an
    /// occupied new path is refused with a logged error unless <paramref name="overwrite"/> asks to replace it.
    /// True when the file was moved.
    /// </summary>
    public static bool MoveFile(string oldRelativePath, string newRelativePath, TargetDirectory targetDirectory, bool overwrite = false)
    {
        if (IsStreamingAssets(targetDirectory))
            return false;
        var oldPath = GetGlobalPathToFile(oldRelativePath, targetDirectory);
        var newPath = GetGlobalPathToFile(newRelativePath, targetDirectory);
        if (!File.Exists(oldPath))
            return false;
        if (!overwrite && File.Exists(newPath))
        {
            Log.Error("Cannot move file to the occupied path.");
            return false;
        }
        var parent = Path.GetDirectoryName(newPath);
        if (string.IsNullOrEmpty(parent))
        {
            Log.Error("Can't get parent directory of target path " + newPath);
            return false;
        }
        return Guard(newPath, () =>
        {
            Directory.CreateDirectory(parent);
            File.Move(oldPath, newPath, overwrite);
        });
    }

    /// <summary>Joins the non-empty parts with "/", adding none after a part that already ends with "/".</summary>
    public static string CombinePath(params string?[] paths)
    {
        var joined = new StringBuilder();
        foreach (var part in paths)
        {
            if (string.IsNullOrEmpty(part))
                continue;
            if (joined.Length > 0 && joined[^1] != '/')
                joined.Append('/');
            joined.Append(part);
        }
        return joined.ToString();
    }

    /// <summary>A path that contains "://" unchanged, else "file://" joined to it.</summary>
    public static string FixPathFileProtocol(string filePath) =>
        filePath.Contains("://", StringComparison.Ordinal) ? filePath : CombinePath("file://", filePath);

    /// <summary>The platform error code in the 0x80070000 family of result codes.</summary>
    public static int GetHResultFromErrorCode(int errorCode) => unchecked((int)0x80070000) | errorCode;

    /// <summary>The platform error code of a 0x80070000-family result code.</summary>
    public static int GetErrorCodeFromHresult(int hResult) => unchecked((int)0x80070000) ^ hResult;

    private static bool CanWrite(string relativePath, TargetDirectory targetDirectory, out string path, out string parent)
    {
        path = parent = "";
        if (targetDirectory == TargetDirectory.StreamingAssets)
        {
            Log.Error("You can't write to Streaming assets in runtime!");
            return false;
        }
        path = GetGlobalPathToFile(relativePath, targetDirectory);
        parent = Path.GetDirectoryName(path) ?? "";
        if (parent.Length == 0)
        {
            Log.Error("Can't get parent directory of target path " + path);
            return false;
        }
        return true;
    }

    private static bool IsStreamingAssets(TargetDirectory targetDirectory)
    {
        if (targetDirectory != TargetDirectory.StreamingAssets)
            return false;
        Log.Error("You can't modify Streaming Assets in runtime!");
        return true;
    }

    private static bool Guard(string path, Action change)
    {
        try
        {
            change();
            return true;
        }
        catch (Exception failure) when (IoErrors.IsExpectedWriteFailure(failure))
        {
            Log.ErrorFormat("Could not change {0}: {1}", path, failure.Message);
            return false;
        }
    }
}
