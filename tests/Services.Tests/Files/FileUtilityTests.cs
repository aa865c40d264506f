/*
 * Checks FileUtility on real files in a temporary folder and on packaged assets read through the
 * recorded application paths. The first tests cover joining paths and adding the file protocol,
 * the next ones moving and writing. The last ones read packaged assets from a zip archive and from
 * an unpacked folder, each after recording the paths that point there. Those paths are static
 * state, so Dispose clears them before the next test.
 */
using System.IO.Compression;
using Services.Tests.Support;
using Tavrin.Utilities;
using Tavrin.Utility;

namespace Services.Tests.Files;

public sealed class FileUtilityTests : FrameworkTest
{
    private readonly TemporaryFolder folder = new();

    /// <summary>
    /// The recorded paths point into the temporary folder, so they are emptied before it is
    /// disposed of.
    /// </summary>
    public override void Dispose()
    {
        Application.Record(ApplicationPaths.Empty, batchMode: false);
        folder.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The first three cases show that a part already ending in a slash gets no second one and that
    /// an empty part adds none.
    /// </summary>
    [Theory]
    [InlineData(new[] { "file://", "/data/app" }, "file:///data/app")]
    [InlineData(new[] { "a", "", "b" }, "a/b")]
    [InlineData(new[] { "a/", "b/", "c" }, "a/b/c")]
    [InlineData(new[] { "", "a" }, "a")]
    public void CombinePathJoinsNonEmptyPartsWithOneSlash(string[] parts, string expected)
    {
        Assert.Equal(expected, FileUtility.CombinePath(parts));
    }

    [Fact]
    public void FixPathFileProtocolPrefixesOnlyPlainPaths()
    {
        Assert.Equal("file:///data/a.png", FileUtility.FixPathFileProtocol("/data/a.png"));
        Assert.Equal("http://h/a.png", FileUtility.FixPathFileProtocol("http://h/a.png"));
    }

    [Fact]
    public void AnUnknownTargetDirectoryIsAnArgumentOutOfRangeError()
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => FileUtility.GetGlobalPathToFile("a", (TargetDirectory)5));
        Assert.Equal("targetDirectory", error.ParamName);
    }

    [Fact]
    public void MovingOntoAnExistingFileLeavesBothAsTheyWere()
    {
        // Source and target hold different text, so a swap, an overwrite or a lost source would
        // show up.
        File.WriteAllText(folder.PathOf("old"), "old");
        File.WriteAllText(folder.PathOf("new"), "new");

        var moved = FileUtility.MoveFile(folder.PathOf("old"), folder.PathOf("new"), TargetDirectory.Global);

        Assert.False(moved);
        Assert.Equal("old", File.ReadAllText(folder.PathOf("old")));
        Assert.Equal("new", File.ReadAllText(folder.PathOf("new")));
        Assert.Contains("Cannot move file to the occupied path.", Errors);
    }

    [Fact]
    public void AWriteReplacesTheFileWholeAndLeavesNoTemporaryFile()
    {
        // The old text is longer than the new one, so writing over it in place without shortening
        // the file would leave its tail behind.
        File.WriteAllText(folder.PathOf("b.txt"), "old content that is longer");

        // This test does not create the sub folder, so the write has to.
        Assert.True(FileUtility.WriteTextFile(folder.PathOf("sub/b.txt"), "new", TargetDirectory.Global));
        Assert.True(FileUtility.WriteTextFile(folder.PathOf("b.txt"), "new", TargetDirectory.Global));

        Assert.Equal("new", File.ReadAllText(folder.PathOf("b.txt")));
        Assert.Equal("new", File.ReadAllText(folder.PathOf("sub/b.txt")));
        Assert.Empty(folder.PartFiles());
    }

    [Fact]
    public void PackedFilesAreReadOnly()
    {
        Assert.False(FileUtility.WriteTextFile("a.txt", "x", TargetDirectory.StreamingAssets));
        FileUtility.DeleteFile("a.txt", TargetDirectory.StreamingAssets);

        // The list is compared exactly: each refused call logs one error. DeleteFile returns
        // nothing, so the log is the only sign of its refusal.
        Assert.Equal(["You can't write to Streaming assets in runtime!", "You can't modify Streaming Assets in runtime!"], Errors);
    }

    [Fact]
    public void APackedFileIsFoundUnderTheSplitPackagesBaseNameAndAnEmptyOneDoesNotExist()
    {
        // No file is created under this name. The archive is base.apk in the same folder, so the
        // reads below succeed only if that name is tried too.
        var apk = folder.PathOf("com.bank.app.apk");
        // The archive has to be closed before it is read, as its directory is written on disposal.
        using (var archive = ZipFile.Open(folder.PathOf("base.apk"), ZipArchiveMode.Create))
        {
            // The writer is disposed of before the next entry is made, because an archive in
            // create mode allows only one open entry at a time.
            using (var writer = new StreamWriter(archive.CreateEntry("assets/Core/config.json").Open()))
                writer.Write("{\"a\":1}\r\n{\"b\":2}");
            archive.CreateEntry("assets/empty.txt");
        }
        Application.Record(new ApplicationPaths(apk, folder.Path, folder.Path, ""), batchMode: true);

        Assert.True(FileUtility.FileExists("Core/config.json", TargetDirectory.StreamingAssets));
        Assert.False(FileUtility.FileExists("empty.txt", TargetDirectory.StreamingAssets));
        Assert.False(FileUtility.FileExists("missing.txt", TargetDirectory.StreamingAssets));
        // Text comes back line by line: \r\n becomes \n, and the last line gains a line break it
        // did not have.
        Assert.Equal("{\"a\":1}\n{\"b\":2}\n", FileUtility.ReadTextFile("Core/config.json", TargetDirectory.StreamingAssets));
        Assert.Null(FileUtility.ReadBinaryFile("missing.txt", TargetDirectory.StreamingAssets));
    }

    [Fact]
    public void AnUnpackedPackageFolderServesItsFilesButNothingOutsideIt()
    {
        Directory.CreateDirectory(folder.PathOf("app/assets"));
        File.WriteAllBytes(folder.PathOf("app/assets/a.bin"), [1, 2, 3]);
        File.WriteAllText(folder.PathOf("secret.txt"), "secret");
        // The application path is now a folder instead of an archive, and its assets subfolder
        // serves the files.
        Application.Record(new ApplicationPaths(folder.PathOf("app"), folder.Path, folder.Path, ""), batchMode: true);

        Assert.Equal([1, 2, 3], FileUtility.ReadBinaryFile("a.bin", TargetDirectory.StreamingAssets));
        // From app/assets the two steps up lead to secret.txt, which does exist, so null means the
        // path was refused and not that the file was missing.
        Assert.Null(FileUtility.ReadTextFile("../../secret.txt", TargetDirectory.StreamingAssets));
    }
}
