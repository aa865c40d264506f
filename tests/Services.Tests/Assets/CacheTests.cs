/*
 * Tests the cache and its path helpers directly, without a container or server: names derived from
 * urls, extensions, version records, the clean-up at start, commits and moves. The persistent
 * folder is redirected to a temporary one, PutCached prepares a file with its record, and
 * CachedFiles shows what is left afterwards. Cache takes paths relative to the persistent folder,
 * while direct file access in the tests goes through Persistent. The current time is an argument
 * of ClearCache, so ages are set through a file's last access time and no test has to wait.
 */
using Services.Tests.Support;
using Tavrin.Assets;

namespace Services.Tests.Assets;

public sealed class CacheTests : FrameworkTest
{
    /// <summary>
    /// A fixed time for the age test: with seven days of retention, a file last used eight days
    /// before it goes and one used six days before it stays.
    /// </summary>
    private static readonly DateTime Now = new(2030, 5, 10, 12, 0, 0, DateTimeKind.Utc);

    private readonly TemporaryFolder folder = new();
    private readonly ApplicationFolders folders;

    public CacheTests() => folders = new ApplicationFolders(folder.Path);

    public override void Dispose()
    {
        folders.Dispose();
        folder.Dispose();
        base.Dispose();
    }

    private string Persistent(string relative) => Path.Combine(folders.Persistent, relative);

    /// <summary>Writes a cached file and its record as a finished download leaves them.</summary>
    private void PutCached(string basePath, uint version, string extension = "", string? mimeType = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Persistent(basePath))!);
        // The file has to be written before its record, because CreateFileMeta throws when the
        // file it describes does not exist.
        File.WriteAllBytes(Persistent(basePath + extension), [1, 2, 3]);
        Assert.True(Cache.CreateFileMeta(basePath, version, mimeType, extension));
    }

    /// <summary>
    /// Lists the whole persistent folder and not just one part of it, so a leftover in an
    /// unexpected place also fails the comparison.
    /// </summary>
    private IReadOnlyList<string> CachedFiles() =>
        Directory.Exists(folders.Persistent)
            ? Directory.EnumerateFiles(folders.Persistent, "*", SearchOption.AllDirectories)
                .Select(file => Path.GetRelativePath(folders.Persistent, file).Replace('\\', '/')).Order(StringComparer.Ordinal).ToList()
            : [];

    [Fact]
    public void ATemporaryFileIsNamedAfterTheUrlsFileAndItsStableHash()
    {
        const string url = "http://cdn.example/creatives/clip.v2.mp4?size=large";

        var path = AssetsUtility.GetTemporaryBasePathForUrl(url);

        // The name keeps "clip.v2", dropping only the last extension and the query. The hash is
        // taken over the full url, so the same file with another query gets a name of its own.
        Assert.Equal($"Temp/clip.v2_{AssetsUtility.StableHash(url)}", path);
        // The fixed values pin the hash. Names in existing caches contain it, so a changed result
        // would leave those files unfound and they would be downloaded again.
        Assert.Equal(0xE40C292Cu, AssetsUtility.StableHash("a"));
        Assert.Equal(0x811C9DC5u, AssetsUtility.StableHash(""));
    }

    /// <summary>
    /// Backslashes count as separators, so only "evil" is left of the first url. In the second the
    /// encoded dots are decoded but the encoded slashes are not, which keeps it a single file name.
    /// A url ending in a slash has an empty name and is told apart by its hash alone.
    /// </summary>
    [Theory]
    [InlineData("http://h/a\\..\\..\\evil.png", "Temp/evil_")]
    [InlineData("http://h/%2E%2E%2F%2E%2E%2Fx.png", "Temp/..%2F..%2Fx_")]
    [InlineData("http://h/dir/", "Temp/_")]
    public void AUrlCannotNameAPathOutsideTheTemporaryFolder(string url, string expectedStart)
    {
        var path = AssetsUtility.GetTemporaryBasePathForUrl(url);

        Assert.StartsWith(expectedStart, path);
        // The one slash allowed is the one after "Temp"; a second would mean that part of the url
        // had become a folder.
        Assert.Equal(1, path.Count(character => character == '/'));
    }

    /// <summary>
    /// The second path begins inside the folder and leaves it only later, so looking at the first
    /// segment is not enough: the path as a whole has to be judged.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("res/../../outside")]
    public void AConfiguredPathCannotLeaveTheResourcesFolder(string relative)
    {
        Assert.Throws<ArgumentException>(() => AssetsUtility.GetFilePathInCache(relative));
    }

    [Theory]
    [InlineData("http://h", "a/b.bin", "http://h/a/b.bin")]
    [InlineData("http://h/", "/a/b.bin", "http://h/a/b.bin")]
    [InlineData("http://h///", "//a", "http://h/a")]
    public void ServerAndRelativePathAreJoinedWithExactlyOneSlash(string server, string relative, string expected)
    {
        Assert.Equal(expected, AssetsUtility.CombineUri(server, relative));
    }

    [Fact]
    public void AnEmptyServerAddressIsAnArgumentError()
    {
        var error = Assert.Throws<ArgumentException>(() => AssetsUtility.CombineUri("", "a"));
        Assert.StartsWith("Server url cannot be empty.", error.Message);
    }

    /// <summary>
    /// The comparison is exact. A parameter, other letter case or a missing type gives an empty
    /// extension, never null, so the result can be appended to a path as it is.
    /// </summary>
    [Theory]
    [InlineData("image/png", ".png")]
    [InlineData("image/jpeg", ".jpg")]
    [InlineData("image/jpg", ".jpg")]
    [InlineData("video/mp4", ".mp4")]
    [InlineData("image/png; charset=binary", "")]
    [InlineData("IMAGE/PNG", "")]
    [InlineData(null, "")]
    public void TheExtensionComesFromTheWholeContentType(string? mimeType, string extension)
    {
        Assert.Equal(extension, MimeTypes.GetExtension(mimeType));
    }

    [Fact]
    public void ARecordedVersionIsUpToDateForLowerRequirementsWithAWarning()
    {
        PutCached("AssetBundles/res", 3);

        Assert.True(Cache.IsCachedVersionUpToDate("AssetBundles/res", 3));
        // Has to be checked before the next call, which adds a warning because the recorded
        // version 3 exceeds the required 2.
        Assert.Empty(Warnings);
        Assert.True(Cache.IsCachedVersionUpToDate("AssetBundles/res", 2));
        Assert.Contains("Cached resource 'AssetBundles/res' version is higher than required. It can cause unexpected error in future updates.", Warnings);
        Assert.False(Cache.IsCachedVersionUpToDate("AssetBundles/res", 4));
    }

    [Fact]
    public void AFileWithoutItsRecordIsNotCachedAndDeletingStillRemovesIt()
    {
        Directory.CreateDirectory(Persistent("AssetBundles"));
        File.WriteAllBytes(Persistent("AssetBundles/res"), [1]);

        // The record is what makes a file count as cached. Deleting must still work without one,
        // or a file that lost its record could not be removed.
        Assert.False(Cache.IsCachedVersionUpToDate("AssetBundles/res", 1));
        Cache.DeleteFile("AssetBundles/res", false);

        Assert.False(File.Exists(Persistent("AssetBundles/res")));
    }

    [Fact]
    public void CreatingARecordForAMissingFileIsAnInvalidOperation()
    {
        var error = Assert.Throws<InvalidOperationException>(() => Cache.CreateFileMeta("Temp/none", 1, null, ""));

        Assert.Equal("Meta file cannot be created for non existing file: \"Temp/none\".", error.Message);
    }

    [Fact]
    public void DeletingTheOnlyFileOfAVariantRemovesTheFoldersItLeavesEmpty()
    {
        PutCached("AssetBundles/res/hd", 1);

        // Deleting "hd" empties "res", and removing that empties "AssetBundles", so both go. The
        // climb has to stop at the persistent folder itself, which is not the cache's to delete.
        Cache.DeleteFile("AssetBundles/res/hd", true);

        Assert.Empty(CachedFiles());
        Assert.False(Directory.Exists(Persistent("AssetBundles")));
        Assert.True(Directory.Exists(folders.Persistent));
    }

    [Fact]
    public void ATemporaryFilesRecordIsNamedAfterItsBaseAndListsTheFileWithItsExtension()
    {
        PutCached("Temp/clip_1", 2, ".png", "image/png");

        Assert.Equal(["Temp/clip_1.meta", "Temp/clip_1.png"], CachedFiles());
        // The listing leaves records out, so code that walks it meets each cached file once.
        Assert.Equal(["Temp/clip_1.png"], Cache.GetFilesInDirectory("Temp"));
        var record = Cache.LoadFileMeta("Temp/clip_1.meta", Tavrin.Utility.TargetDirectory.PersistentDataPath)!;
        Assert.Equal((2u, "image/png", ".png"), (record.fileVersion, record.mimeType, record.fileExtension));
    }

    /// <summary>A damaged record used to stop the framework's start at every launch.</summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"fileVersion\":1,\"fileExtension\":\"/../../x\"}")]
    public void ADamagedRecordIsDeletedWithAWarningAndItsFileCountsAsAbsent(string damaged)
    {
        // One damage is unreadable JSON. The other parses well but has an extension that would
        // lead the file's path out of its folder, so a record must be checked for content as well
        // as for syntax.
        PutCached("Temp/good_1", 1, ".png", "image/png");
        Directory.CreateDirectory(Persistent("AssetBundles/res"));
        File.WriteAllBytes(Persistent("AssetBundles/res/hd"), [1]);
        File.WriteAllText(Persistent("AssetBundles/res/hd.meta"), damaged);

        // The reference time is the good file's own last access, which makes its age zero. It can
        // then vanish only if the damaged record disturbs the clean-up of other files.
        Cache.ClearCache([], TimeSpan.FromDays(7), File.GetLastAccessTimeUtc(Persistent("Temp/good_1.png")));

        Assert.False(File.Exists(Persistent("AssetBundles/res/hd.meta")));
        Assert.Contains(Warnings, warning => warning.Contains("AssetBundles/res/hd.meta", StringComparison.Ordinal));
        Assert.False(Cache.IsCachedVersionUpToDate("AssetBundles/res/hd", 1));
        Assert.True(File.Exists(Persistent("Temp/good_1.png")));
    }

    [Fact]
    public void StartUpCleanUpDeletesUndefinedResourcesAndTemporaryFilesUnusedForLongerThanTheRetention()
    {
        PutCached("AssetBundles/kept/hd", 1);
        PutCached("AssetBundles/kept/sd", 1);
        PutCached("AssetBundles/gone", 1);
        PutCached("Temp/old_1", 1, ".png", "image/png");
        PutCached("Temp/recent_2", 1, ".mp4", "video/mp4");
        // Has ".meta" in the middle of its name. Records must be recognised by the end of the
        // name, or this file would be taken for one and outlive its retention.
        PutCached("Temp/old.meta_3", 1, ".gif", "image/gif");
        // The access time is set after PutCached, since writing the file gives it a current one.
        // Only the data file is aged; its record has to follow it.
        File.SetLastAccessTimeUtc(Persistent("Temp/old_1.png"), Now - TimeSpan.FromDays(8));
        File.SetLastAccessTimeUtc(Persistent("Temp/old.meta_3.gif"), Now - TimeSpan.FromDays(8));
        File.SetLastAccessTimeUtc(Persistent("Temp/recent_2.mp4"), Now - TimeSpan.FromDays(6));
        var kept = new AssetsResource
        {
            identifier = "kept",
            variants = [new AssetsResourceVariant { identifier = "hd" }, new AssetsResourceVariant { identifier = "sd" }],
        };

        Cache.ClearCache([kept], TimeSpan.FromDays(7), Now);

        Assert.Equal(["AssetBundles/kept/hd", "AssetBundles/kept/hd.meta", "AssetBundles/kept/sd", "AssetBundles/kept/sd.meta", "Temp/recent_2.meta", "Temp/recent_2.mp4"], CachedFiles());
        Assert.Contains("Removed undefined assets resource from the cache: AssetBundles/gone", Console.Messages(Kestle.LogSeverity.Info));
        Assert.Contains("Removed unused assets temporary file from the cache: Temp/old_1.png", Console.Messages(Kestle.LogSeverity.Info));
        Assert.Contains("Removed unused assets temporary file from the cache: Temp/old.meta_3.gif", Console.Messages(Kestle.LogSeverity.Info));
    }

    [Fact]
    public void StartUpCleanUpDeletesTheTemporaryFilesOfUnfinishedDownloads()
    {
        PutCached("Temp/clip_1", 1, ".png");
        // Part files go whatever their age, here with a reference time that makes the finished
        // "clip_1" brand new. The finished file and its record must not be caught by the same
        // rule.
        File.WriteAllBytes(Persistent("Temp/clip_1.0badf00d.part"), [1]);
        Directory.CreateDirectory(Persistent("AssetBundles/res"));
        File.WriteAllBytes(Persistent("AssetBundles/res/hd.12345678.part"), [1]);

        Cache.ClearCache([], TimeSpan.FromDays(7), File.GetLastAccessTimeUtc(Persistent("Temp/clip_1.png")));

        Assert.Equal(["Temp/clip_1.meta", "Temp/clip_1.png"], CachedFiles());
    }

    [Fact]
    public void CommittingARedownloadReplacesTheOldCopyAndItsRecord()
    {
        PutCached("Temp/clip_1", 1, ".png", "image/png");
        // The finished download lies under the bare base path, beside the old ".png". The commit
        // moves it to the new extension, and since that differs from the old one, the old copy has
        // to be deleted explicitly and would not just be overwritten.
        File.WriteAllBytes(Persistent("Temp/clip_1"), [7, 7]);

        Assert.True(Cache.CommitDownloadedFile("Temp/clip_1", 2, "image/jpeg", ".jpg", out var path));

        Assert.Equal("Temp/clip_1.jpg", path);
        Assert.Equal(["Temp/clip_1.jpg", "Temp/clip_1.meta"], CachedFiles());
        Assert.Equal([7, 7], File.ReadAllBytes(Persistent(path)));
        Assert.Equal(2u, Cache.LoadFileMeta("Temp/clip_1.meta", Tavrin.Utility.TargetDirectory.PersistentDataPath)!.fileVersion);
    }

    [Fact]
    public void MovingACachedFileTakesItsRecordAlong()
    {
        PutCached("AssetBundles/bundles/res.bin", 2);

        // The source has an empty recorded extension, so its record is "res.bin.meta", with ".bin"
        // as part of the base name. File and record must move together, or the version would be
        // lost and the resource fetched again.
        Assert.True(Cache.MoveFile("AssetBundles/bundles/res.bin", "AssetBundles/res"));

        Assert.True(Cache.IsCachedVersionUpToDate("AssetBundles/res", 2));
        Assert.False(File.Exists(Persistent("AssetBundles/bundles/res.bin.meta")));
    }
}
