/*
 * Runs the assets service end to end, with a local HTTP server as the source and a temporary
 * folder as persistent storage. A typical test calls Start, prepares a server response, asks for a
 * download or load, and steps engine frames through StepUntil until a callback or state arrives;
 * then it checks status codes, files and records. Transfers run in the background but are
 * committed and reported on the main thread during a frame, so a running download does not finish
 * for the caller unless frames are stepped. The container and the loaded bundles are static, which
 * is why Dispose takes them down after a test.
 */
using Kestle;
using Services.Tests.Support;
using Tavrin;
using Tavrin.Assets;
using Tavrin.Threading;

namespace Services.Tests.Assets;

/// <summary>The service started by the container from its "CoreAssets" node, against a local HTTP server.</summary>
public sealed class AssetsServiceTests : EngineFrameworkTest
{
    /// <summary>
    /// Limits real waiting on background work. The waits return as soon as their condition holds,
    /// so the full time is spent only by a test that is about to fail.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly TestHttpServer server = new();
    private readonly TemporaryFolder folder = new();
    private readonly ApplicationFolders folders;
    /// <summary>
    /// Filled by Start and replaced on each later start, so it must not be used before Start or
    /// copied to a local across a restart.
    /// </summary>
    private IAssetsService assets = null!;

    public AssetsServiceTests() => folders = new ApplicationFolders(folder.Path);

    /// <summary>
    /// The framework goes first, while its folders and server still exist. The gate is then opened
    /// for responses a test left stalled, as the kill test does, so that they can end before the
    /// server is disposed. The base class comes last because the steps above still use what it set
    /// up.
    /// </summary>
    public override void Dispose()
    {
        if (Core.IsInitialized)
            Core.ShutDown(clearServiceInstances: true);
        // Bundles stay loaded in static state, and a bundle file that is already loaded cannot be
        // loaded again, so leftovers could disturb a later test.
        AssetBundle.UnloadAll();
        server.Gate.Release(16);
        server.Dispose();
        folders.Dispose();
        folder.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The resources text is inserted as raw JSON and must be an array. Automatic initialization is
    /// turned off so that the configuration is complete before Core.Initialize runs. The result
    /// flag is checked straight after that call, so initialization has to report within it, without
    /// any frame being stepped.
    /// </summary>
    private void Start(string resources = "[]", int timeout = 60000, int retentionDays = 7)
    {
        PackageConfig("{\"servicesFacade\":{\"initializeCoreAutomatically\":false},\"CoreAssets\":{\"timeout\":" + timeout +
                      ",\"temporaryResourcesRetention\":" + retentionDays +
                      ",\"serverConfig\":{\"url\":\"" + server.BaseUrl + "\"},\"resources\":" + resources + "}}");
        var started = false;
        Core.Initialize(result => started = result);
        Assert.True(started);
        assets = Core.GetService<IAssetsService>()!;
        Assert.IsType<AssetsService>(assets);
    }

    /// <summary>
    /// Starts again with the default arguments, hence with no configured resources. A test that
    /// needs its configured resources to survive has to shut down and call Start with them itself,
    /// because the start-up clean-up removes cached resources that are not defined.
    /// </summary>
    private void Restart()
    {
        Core.ShutDown(clearServiceInstances: true);
        Start();
    }

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds. Work done over frames gets a simulated second of frames;
    /// after that the next frame waits until background work is <paramref name="ready"/> (by default: a download
    /// posted to the main thread), so the frames follow the downloads and nothing sleeps on the wall clock.
    /// </summary>
    private void StepUntil(Func<bool> done, Func<bool>? ready = null)
    {
        // With nothing ready, sixty frames are stepped freely; the sixty-first pass raises the
        // counter to 61 and blocks until ready holds, then the count starts over. Readiness is
        // tested before the step because the step is what runs the waiting callbacks and so may
        // clear the condition.
        ready ??= () => ThreadUtility.HasAwaitingCallbacks;
        var framesWithoutReports = 0;
        while (!done())
        {
            if (ready())
                framesWithoutReports = 0;
            else if (++framesWithoutReports > 60)
            {
                Assert.True(SpinWait.SpinUntil(ready, Patience), "timed out waiting for the download");
                framesWithoutReports = 0;
            }
            Engine.Step();
        }
    }

    /// <summary>
    /// Collects what the callbacks report. FailedCalled is kept apart from Failed because a failure
    /// can arrive with a null request, as it does for an empty url, and Done would otherwise never
    /// become true.
    /// </summary>
    private sealed class TemporaryOutcome
    {
        public IAssetFileDownloadRequest? Succeeded;
        public IAssetFileDownloadRequest? Failed;
        public bool FailedCalled;
        public readonly List<float> Progress = new();

        public bool Done => Succeeded is not null || FailedCalled;
    }

    /// <summary>
    /// Steps no frames. If the outcome is already filled on return, the service answered inside the
    /// call, which the tests for a cached copy and for an empty url rely on; otherwise the
    /// callbacks fill it during later frames.
    /// </summary>
    private TemporaryOutcome DownloadTemporary(string url, uint version)
    {
        var outcome = new TemporaryOutcome();
        assets.DownloadTemporaryResource(url, version, outcome.Progress.Add, request => outcome.Succeeded = request, request =>
        {
            outcome.FailedCalled = true;
            outcome.Failed = request;
        });
        return outcome;
    }

    private TemporaryOutcome DownloadTemporaryAndWait(string url, uint version)
    {
        var outcome = DownloadTemporary(url, version);
        StepUntil(() => outcome.Done);
        return outcome;
    }

    /// <summary>
    /// Gives paths relative to the persistent folder, with forward slashes and in ordinal order, so
    /// tests can compare whole lists on any platform: "x.meta" comes before "x.png". A folder that
    /// does not exist counts as empty.
    /// </summary>
    private IReadOnlyList<string> Files(string relative) =>
        Directory.Exists(Path.Combine(folders.Persistent, relative))
            ? Directory.EnumerateFiles(Path.Combine(folders.Persistent, relative), "*", SearchOption.AllDirectories)
                .Select(file => Path.GetRelativePath(folders.Persistent, file).Replace('\\', '/')).Order(StringComparer.Ordinal).ToList()
            : [];

    [Fact]
    public void ATemporaryDownloadGetsItsExtensionAndACachedCopyThenSucceedsBeforeTheCallReturns()
    {
        Start();
        server.Serve("creatives/banner.png", [1, 2, 3], "image/png");
        var url = server.Url("creatives/banner.png");
        var basePath = AssetsUtility.GetTemporaryBasePathForUrl(url);

        var first = DownloadTemporaryAndWait(url, 1);

        Assert.Equal(basePath + ".png", first.Succeeded!.DownloadedFileLocation);
        Assert.Equal([basePath + ".meta", basePath + ".png"], Files("Temp"));
        // The record is named after the base path without the extension and stores the extension
        // instead. That is how a later look-up gets from the url alone to the file "….png".
        var record = Cache.LoadFileMeta(basePath + ".meta", Tavrin.Utility.TargetDirectory.PersistentDataPath)!;
        Assert.Equal((1u, "image/png", ".png"), (record.fileVersion, record.mimeType, record.fileExtension));
        Assert.Equal(basePath + ".png", AssetsUtility.GetTemporaryCachePathForUrl(url));

        // No frame is stepped after this call, so the success checked below must have been
        // delivered before it returned.
        var cached = DownloadTemporary(url, 1);

        Assert.NotNull(cached.Succeeded);
        Assert.Equal(AssetsRequestStatusCode.Success, cached.Succeeded!.StatusCode);
        // DestinationPath is absolute, while DownloadedFileLocation is relative to the persistent
        // folder; the two are not interchangeable.
        Assert.Equal(Path.Combine(folders.Persistent, basePath + ".png"), cached.Succeeded.DestinationPath);
        // A cached answer still reports progress, exactly once and as complete, so a progress
        // display driven by it does not stay at zero.
        Assert.Equal([1f], cached.Progress);
        Assert.Equal(1, server.RequestCount);
        Assert.True(assets.IsTemporaryResourceUpToDate(url, 1));
        Assert.False(assets.IsTemporaryResourceUpToDate(url, 2));
    }

    /// <summary>
    /// Two callers ask for one address before the first download ends. Both downloads used to land on the base
    /// path, so when both had arrived before either was committed, the second commit found no file and failed.
    /// </summary>
    [Fact]
    public void TwoDownloadsOfOneAddressAtOnceBothSucceedWithOneCachedCopy()
    {
        Start();
        // The server sends eight bytes and then holds the response at the gate, which keeps a
        // transfer unfinished for as long as the test needs.
        server.Stalling("creatives/square.png", TestBytes.Png(2, 2), before: 8, "image/png");
        var url = server.Url("creatives/square.png");
        var basePath = AssetsUtility.GetTemporaryBasePathForUrl(url);
        var outcomes = new List<IAssetFileDownloadRequest>();
        var failures = 0;
        void Ask() => assets.DownloadTemporaryResource(url, 1, null, outcomes.Add, _ => failures++);

        Ask();
        Ask();
        // Two part files at the same time prove that both transfers are running under names of
        // their own. Opening the gate earlier could let one finish before the other began, and the
        // test would no longer cover the overlap.
        Assert.True(SpinWait.SpinUntil(() => Files("Temp").Count(file => file.EndsWith(".part", StringComparison.Ordinal)) == 2, Patience));
        server.Gate.Release(2);
        // both transfers end before the frame that commits them: no part file of the base path is left
        var transferPart = new System.Text.RegularExpressions.Regex("^" + System.Text.RegularExpressions.Regex.Escape(basePath) + @"\.[0-9a-f]{8}\.part$");
        // This wait steps no frames, so neither download can be committed during it. Both
        // transfers have then left their part names, and the commits have to cope with two
        // finished files for one base path.
        Assert.True(SpinWait.SpinUntil(() => !Files("Temp").Any(transferPart.IsMatch) && ThreadUtility.HasAwaitingCallbacks, Patience));
        // Failures are counted too, so a failed download ends the loop and is reported by the
        // assertion below instead of leaving the loop waiting.
        StepUntil(() => outcomes.Count + failures == 2);

        Assert.Equal(0, failures);
        Assert.All(outcomes, outcome => Assert.Equal(basePath + ".png", outcome.DownloadedFileLocation));
        Assert.Equal([basePath + ".meta", basePath + ".png"], Files("Temp"));
        Assert.Equal(TestBytes.Png(2, 2), File.ReadAllBytes(Path.Combine(folders.Persistent, basePath + ".png")));
        Assert.True(assets.IsTemporaryResourceUpToDate(url, 1));
    }

    /// <summary>A re-download used to write "x.png.meta" and "x.png.png" beside the old copy.</summary>
    [Fact]
    public void ANewerVersionIsDownloadedAgainAndReplacesTheOldCopyAndItsRecord()
    {
        Start();
        var url = server.Url("clip.mp4");
        server.Serve("clip.mp4", [1], "video/mp4");
        DownloadTemporaryAndWait(url, 1);
        // The new body differs in length and value from the first, so the bytes on disk show which
        // download they came from.
        server.Serve("clip.mp4", [2, 2], "video/mp4");

        var second = DownloadTemporaryAndWait(url, 2);

        var basePath = AssetsUtility.GetTemporaryBasePathForUrl(url);
        Assert.NotNull(second.Succeeded);
        Assert.Equal([basePath + ".meta", basePath + ".mp4"], Files("Temp"));
        Assert.Equal([2, 2], File.ReadAllBytes(Path.Combine(folders.Persistent, basePath + ".mp4")));
        Assert.True(assets.IsTemporaryResourceUpToDate(url, 2));
    }

    [Fact]
    public void AContentTypeWithParametersGivesNoExtension()
    {
        Start();
        // The extension is looked up by the entire content type, so the charset parameter prevents
        // a match. The file then keeps the bare base path as its name, while the record still
        // stores the full header value.
        server.Serve("page", [1], "text/html; charset=utf-8");
        var url = server.Url("page");

        var outcome = DownloadTemporaryAndWait(url, 1);

        var basePath = AssetsUtility.GetTemporaryBasePathForUrl(url);
        Assert.Equal(basePath, outcome.Succeeded!.DownloadedFileLocation);
        Assert.Equal("text/html; charset=utf-8", Cache.LoadFileMeta(basePath + ".meta", Tavrin.Utility.TargetDirectory.PersistentDataPath)!.mimeType);
    }

    [Fact]
    public void AnEmptyUrlFailsWithNoRequest()
    {
        Start();

        // The refusal comes inside the call, with a null request and one progress report of 1. A
        // failure callback must therefore be able to handle null.
        var outcome = DownloadTemporary("", 1);

        Assert.True(outcome.FailedCalled);
        Assert.Null(outcome.Failed);
        Assert.Equal([1f], outcome.Progress);
        Assert.Contains("Invalid url ``.", Errors);
    }

    /// <summary>
    /// A 4xx and a 5xx answer map to different codes, so a caller can tell a bad request from a
    /// server problem.
    /// </summary>
    [Theory]
    [InlineData(404, AssetsRequestStatusCode.BadWebRequest)]
    [InlineData(503, AssetsRequestStatusCode.ServerError)]
    public void AFailedTemporaryDownloadReportsTheMappedCodeAndLeavesNothing(int status, int expected)
    {
        Start();
        server.Status("broken", status);

        var outcome = DownloadTemporaryAndWait(server.Url("broken"), 1);

        Assert.Equal(expected, outcome.Failed!.StatusCode);
        Assert.False(outcome.Failed.IsSuccessful);
        // Neither a part file nor a record may remain, otherwise a later look-up could find traces
        // of a download that never succeeded.
        Assert.Empty(Files("Temp"));
    }

    /// <summary>
    /// The process dies while a download runs: nothing under the cache's names holds the partial bytes, and
    /// the next start removes the partial file.
    /// </summary>
    [Fact]
    public void AKillDuringADownloadLeavesNoPartialFileThatIsLaterTakenAsGood()
    {
        Start();
        var url = server.Url("big.mp4");
        // Version 1 is completed first, so that there is a good copy the interrupted version 2
        // could damage. Version 2 then stops after 50,000 of its 200,000 bytes.
        server.Serve("big.mp4", [9], "video/mp4");
        DownloadTemporaryAndWait(url, 1);
        server.Stalling("big.mp4", TestBytes.Random(200_000), before: 50_000);
        var running = DownloadTemporary(url, 2);
        // Waiting for progress ensures that bytes have arrived and the part file exists before it
        // is looked for.
        StepUntil(() => running.Progress.Count > 0);

        var basePath = AssetsUtility.GetTemporaryBasePathForUrl(url);
        Assert.Contains(Files("Temp"), file => file.EndsWith(".part", StringComparison.Ordinal));
        // While the newer version is still arriving, the old copy stays whole and usable; it is
        // replaced only at the commit.
        Assert.Equal([9], File.ReadAllBytes(Path.Combine(folders.Persistent, basePath + ".mp4")));

        // The gate is still closed here, so the framework goes down and comes up again with the
        // transfer unfinished.
        Restart();

        Assert.Equal([basePath + ".meta", basePath + ".mp4"], Files("Temp"));
        // The record still says version 1. Had it been raised before the file was complete, the
        // old byte would now pass for version 2 and the new content would not be fetched.
        Assert.False(assets.IsTemporaryResourceUpToDate(url, 2));
        Assert.True(assets.IsTemporaryResourceUpToDate(url, 1));
    }

    [Fact]
    public void AFailedRecordWriteFailsTheDownloadInsteadOfReportingSuccess()
    {
        Start();
        server.Serve("a.png", [1], "image/png");
        var url = server.Url("a.png");
        // A folder that occupies the record's name makes writing the record fail, although the
        // transfer itself succeeds. This works without changing file permissions.
        Directory.CreateDirectory(Path.Combine(folders.Persistent, AssetsUtility.GetTemporaryBasePathForUrl(url) + ".meta"));

        var outcome = DownloadTemporaryAndWait(url, 3);

        Assert.Null(outcome.Succeeded);
        Assert.Equal(AssetsRequestStatusCode.ResourceSaveFailed, outcome.Failed!.StatusCode);
        Assert.Contains(Errors, error => error.StartsWith("Could not create meta file for asset", StringComparison.Ordinal));
        // Without a record the version is unknown, so the file must not count as up to date and
        // the next request has to download it again.
        Assert.False(assets.IsTemporaryResourceUpToDate(url, 3));
    }

    /// <summary>
    /// Three shapes of resource: "logo" has only a default variant, "splash" has only named
    /// variants, and "packed" has a default variant that also ships as version 2 inside the
    /// application. "packed" states no required version, which makes its shipped copy count as
    /// newer than needed.
    /// </summary>
    private const string Resources =
        "[{\"identifier\":\"logo\",\"defaultVariant\":{\"serverRelativePath\":\"/files/logo.png\",\"requiredVersion\":2}}," +
        "{\"identifier\":\"splash\",\"variants\":[{\"identifier\":\"hd\",\"serverRelativePath\":\"splash-hd.png\"},{\"identifier\":\"sd\",\"serverRelativePath\":\"splash-sd.png\"}]}," +
        "{\"identifier\":\"packed\",\"defaultVariant\":{\"serverRelativePath\":\"packed.png\",\"streamingAssetsPath\":\"Images/packed.png\",\"versionInStreamingAssets\":2}}]";

    [Fact]
    public void AConfiguredResourceIsCachedAtItsVariantPathAndASecondDownloadMeanwhileIsRefusedWith402()
    {
        Start(Resources);
        // No content type is given here, so the cached file is expected under its plain name
        // "AssetBundles/logo" with no extension.
        server.Stalling("files/logo.png", TestBytes.Png(4, 4), before: 8);
        IAssetFileDownloadRequest? done = null;
        IAssetFileDownloadRequest? refused = null;

        assets.DownloadResource("logo", succeeded: request => done = request);
        // The second call must meet a transfer that is really under way, so frames are stepped
        // until the first one reports progress.
        StepUntil(() => assets.GetCurrentDownloadRequest("logo")!.Progress > 0);
        // The refusal is checked with no frame in between, so it must come inside the call. It
        // does not disturb the running download, and the request count below shows that it never
        // reached the server.
        assets.DownloadResource("logo", failed: request => refused = request);

        Assert.Equal(AssetsRequestStatusCode.AlreadyDownloading, refused!.StatusCode);
        Assert.True(assets.IsDownloadingResource("logo"));
        server.Gate.Release();
        StepUntil(() => done is not null);
        Assert.Equal(1, server.RequestCount);
        Assert.False(assets.IsDownloadingResource("logo"));
        Assert.True(assets.IsResourceUpToDate("logo"));
        Assert.Equal(["AssetBundles/logo", "AssetBundles/logo.meta"], Files("AssetBundles"));
        Assert.Equal(Path.Combine(folders.Persistent, "AssetBundles/logo"), assets.GetCachedResourcePath("logo"));
    }

    /// <summary>A download that cannot even make its folder fails, and leaves the resource free to be downloaded again.</summary>
    [Fact]
    public void ADownloadWhoseFolderCannotBeMadeFailsAndDoesNotBlockTheNextOne()
    {
        Start(Resources);
        server.Serve("files/logo.png", TestBytes.Png(4, 4), "image/png");
        var blocker = Path.Combine(folders.Persistent, AssetsUtility.ResourcesRelativePath);
        // A plain file in the place of the resources folder makes creating the folder fail.
        File.WriteAllBytes(blocker, [9]);
        IAssetFileDownloadRequest? failed = null;

        assets.DownloadResource("logo", failed: request => failed = request);
        StepUntil(() => failed is not null);

        Assert.Equal(AssetsRequestStatusCode.ResourceSaveFailed, failed!.StatusCode);
        // The failed attempt must take itself off the list of running downloads. If it stayed
        // there, the second attempt below would be refused as already downloading.
        Assert.False(assets.IsDownloadingResource("logo"));
        File.Delete(blocker);
        IAssetFileDownloadRequest? done = null;
        assets.DownloadResource("logo", succeeded: request => done = request);
        StepUntil(() => done is not null);
        Assert.True(assets.IsResourceUpToDate("logo"));
    }

    [Fact]
    public void AConfiguredResourceGetsTheExtensionOfItsContentTypeAndStaysCachedAcrossAStart()
    {
        Start(Resources);
        server.Serve("splash-hd.png", TestBytes.Png(6, 4), "image/png");
        IAssetFileDownloadRequest? done = null;

        assets.DownloadResource("splash", "hd", succeeded: request => done = request);
        StepUntil(() => done is not null);

        // A named variant is stored in a folder named after its resource, whereas the default
        // variant of "logo" is stored as a file directly under "AssetBundles".
        Assert.Equal("AssetBundles/splash/hd.png", done!.DownloadedFileLocation);
        Assert.Equal(["AssetBundles/splash/hd.meta", "AssetBundles/splash/hd.png"], Files("AssetBundles"));
        Core.ShutDown(clearServiceInstances: true);
        // The same resources have to be configured again, because the clean-up at start would
        // delete "splash" from the cache if it were no longer defined.
        Start(Resources);
        Assert.Equal(["AssetBundles/splash/hd.meta", "AssetBundles/splash/hd.png"], Files("AssetBundles"));
        Assert.True(assets.IsResourceUpToDate("splash", "hd"));
        Assert.Equal(Path.Combine(folders.Persistent, "AssetBundles/splash/hd.png"), assets.GetCachedResourcePath("splash", "hd"));
        var texture = assets.LoadTexture("splash", "hd");
        Assert.Equal((6, 4), (texture.LoadedTexture!.Width, texture.LoadedTexture.Height));
        // Still one request after the restart and the texture load, so the texture came from the
        // cached file.
        Assert.Equal(1, server.RequestCount);

        assets.DeleteCachedResource("splash", "hd");
        Assert.Empty(Files("AssetBundles"));
    }

    [Fact]
    public void AResourceWithVariantsNeedsADefaultVariantOrANamedOne()
    {
        Start(Resources);

        // "splash" has no default variant and no default variant name has been added yet, so
        // asking for it by identifier alone is an error and does not quietly pick the first
        // variant.
        var error = Assert.Throws<ArgumentException>(() => assets.IsResourceUpToDate("splash"));
        Assert.Equal("Resource with identifier \"splash\" contains at least one variant. None from default variants were found. Use GetVariant with variantName instead.", error.Message);
        Assert.Throws<ArgumentException>(() => assets.IsResourceUpToDate("splash", "xl"));
        Assert.Throws<ArgumentException>(() => assets.IsResourceUpToDate("nothing"));

        // After this, the plain identifier resolves to the variant "sd". The path is given
        // although nothing has been downloaded, and it has no extension because there is no record
        // to take one from.
        assets.AddDefaultVariant("sd");
        Assert.Equal(Path.Combine(folders.Persistent, "AssetBundles/splash/sd"), assets.GetCachedResourcePath("splash"));
    }

    /// <summary>Null entries of a damaged node are left out or take their defaults; the other resources still work.</summary>
    [Fact]
    public void NullEntriesInTheResourcesDoNotStopTheService()
    {
        // Covers a null at each level: a whole resource, a default variant, an entry in the
        // variant list and a server configuration.
        Start("[null,{\"identifier\":\"logo\",\"defaultVariant\":null}," +
              "{\"identifier\":\"splash\",\"variants\":[null,{\"identifier\":\"sd\",\"customServerConfig\":null}]}]");

        Assert.False(assets.IsResourceUpToDate("logo"));
        Assert.False(assets.IsResourceUpToDate("splash", "sd"));
        Assert.Equal(Path.Combine(folders.Persistent, "AssetBundles/logo"), assets.GetCachedResourcePath("logo"));
        var failed = false;
        // This variant names no server path and the test serves nothing, so the download has to
        // end through the failure callback and not in an exception.
        assets.DownloadResource("splash", "sd", failed: _ => failed = true);
        StepUntil(() => failed);
    }

    /// <summary>A resource or variant whose name would leave the cache folder is refused on its own; the service and the other resources still work.</summary>
    [Fact]
    public void ANameThatWouldLeaveTheCacheIsRefusedAloneAndTheServiceStillStarts()
    {
        Start("[{\"identifier\":\"../outside\"},{\"identifier\":\"pics\",\"variants\":[{\"identifier\":\"../../up\"},{\"identifier\":\"sd\"}]}," +
              "{\"identifier\":\"logo\"}]");

        Assert.Contains(Errors, e => e.Contains("'../outside'", StringComparison.Ordinal));
        Assert.Contains(Errors, e => e.Contains("'../../up'", StringComparison.Ordinal));
        // A refused name is treated like one that was never configured, so asking for it throws.
        // Its sibling "sd" and the resource "logo" stay usable.
        Assert.Throws<ArgumentException>(() => assets.IsResourceUpToDate("../outside"));
        Assert.Throws<ArgumentException>(() => assets.IsResourceUpToDate("pics", "../../up"));
        Assert.False(assets.IsResourceUpToDate("pics", "sd"));
        Assert.False(assets.IsResourceUpToDate("logo"));
    }

    /// <summary>A server path that would name an older cache copy outside the cache only skips the look-up for that copy.</summary>
    [Fact]
    public void AServerPathWithParentSegmentsIsStillDownloaded()
    {
        // The parent segment is resolved when the address is built, so the request arrives as
        // "logo.png", the name served here. The path on disk comes from the identifier, not from
        // the server path, and stays inside the cache.
        server.Serve("logo.png", [1, 2, 3], "image/png");
        Start("[{\"identifier\":\"logo\",\"defaultVariant\":{\"serverRelativePath\":\"../logo.png\"}}]");

        IAssetFileDownloadRequest? done = null;
        // Both callbacks set the same variable, so a failure also ends the loop and is then caught
        // by the success check.
        assets.DownloadResource("logo", failed: request => done = request, succeeded: request => done = request);
        StepUntil(() => done is not null);

        Assert.True(done!.IsSuccessful);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.Combine(folders.Persistent, "AssetBundles", "logo.png")));
    }

    [Fact]
    public void ARetentionBeyondWhatATimeSpanHoldsKeepsTemporaryFilesForEver()
    {
        // The files are written before Start because the clean-up runs during it. The record is
        // valid, so the age of the file is the only possible reason to delete it.
        var temporary = Path.Combine(folders.Persistent, "Temp", "old_1");
        Directory.CreateDirectory(Path.GetDirectoryName(temporary)!);
        File.WriteAllText(temporary, "x");
        File.WriteAllText(temporary + ".meta", "{\"fileVersion\":1,\"mimeType\":null,\"fileExtension\":\"\"}");
        File.SetLastAccessTimeUtc(temporary, DateTime.UtcNow.AddYears(-20));

        // A TimeSpan holds roughly 10.7 million days and int.MaxValue is about 2.1 billion, so a
        // direct conversion would overflow. The setting has to end as unlimited retention, which
        // the twenty-year-old file shows.
        Start(retentionDays: int.MaxValue);

        Assert.True(File.Exists(temporary));
    }

    [Fact]
    public void APackedCopyOfAHigherVersionIsLoadedWithAWarning()
    {
        // The shipped image must be in place before the start. The request count of zero below
        // proves that it was used and nothing was fetched.
        Directory.CreateDirectory(Path.Combine(folders.Data, "assets/Images"));
        File.WriteAllBytes(Path.Combine(folders.Data, "assets/Images/packed.png"), TestBytes.Png(8, 6));
        Start(Resources);

        var request = assets.LoadTexture("packed");

        Assert.True(request.IsSuccessful);
        Assert.Equal((8, 6), (request.LoadedTexture!.Width, request.LoadedTexture.Height));
        Assert.Contains("Resource \"packed\" version in streaming assets is higher than required. It can cause unexpected error in future updates.", Warnings);
        Assert.Equal(0, server.RequestCount);
    }

    [Fact]
    public void ACancelledTextureDownloadFinishesWith499AndAgainWith401()
    {
        Start(Resources);
        server.Stalling("splash-hd.png", TestBytes.Png(4, 4), before: 8);
        var finished = new List<int>();

        var request = assets.LoadTexture("splash", "hd", ended: ended => finished.Add(ended.StatusCode));
        // Cancelling before any bytes arrived would not cover a transfer in progress, so the test
        // first waits for progress.
        StepUntil(() => request.Progress > 0);
        assets.CancelDownload("splash", "hd");

        // The first report comes inside CancelDownload, before another frame. The second follows
        // in a later frame, once the aborted transfer has been handled, so an ended callback has
        // to tolerate being called twice for one request.
        Assert.Equal([AssetsRequestStatusCode.ClientClosedRequest], finished);
        StepUntil(() => finished.Count == 2);
        Assert.Equal([AssetsRequestStatusCode.ClientClosedRequest, AssetsRequestStatusCode.WebRequestCanceled], finished);
        Assert.Equal("Request has been cancelled.", request.Error);
        Assert.False(assets.IsDownloadingResource("splash", "hd"));
        Assert.Empty(Files("AssetBundles"));
    }

    [Fact]
    public void ATemporaryTextureIsDownloadedDecodedAndThenServedFromTheCache()
    {
        Start();
        server.Serve("icon.png", TestBytes.Png(16, 9), "image/png");
        server.Serve("broken.png", [1, 2, 3], "image/png");

        var request = assets.LoadTemporaryTexture(server.Url("icon.png"), 1);
        StepUntil(() => request.IsDone);
        var again = assets.LoadTemporaryTexture(server.Url("icon.png"), 1);
        // The download itself succeeds, since the server answers with three bytes, but they are no
        // image. The request therefore fails at decoding, with a load error and not a web error.
        var broken = assets.LoadTemporaryTexture(server.Url("broken.png"), 1);
        StepUntil(() => broken.IsDone);

        Assert.Equal((16, 9), (request.LoadedTexture!.Width, request.LoadedTexture.Height));
        Assert.True(again.IsDone && again.IsSuccessful);
        Assert.Equal(AssetsRequestStatusCode.ResourceLoadFailed, broken.StatusCode);
        Assert.Equal("Requested texture cannot be loaded. Make sure it is encoded as jpg or png.", broken.Error);
        // One request for the icon and one for the broken file; the second icon load added none.
        Assert.Equal(2, server.RequestCount);
    }

    [Fact]
    public void ABundleIsLoadedOverFramesAndTheSameFileCannotBeLoadedTwice()
    {
        Start();
        server.Serve("ui.bundle", [5, 5, 5]);
        var url = server.Url("ui.bundle");

        // A bundle is read from its file on the thread pool, then reported over frames.
        Func<bool> loadedOrReported = () => ThreadUtility.HasAwaitingCallbacks || AssetBundle.GetAllLoadedAssetBundles().Count > 0;
        var first = assets.LoadTemporaryBundle(url, 1);
        // The wider condition is needed because the default one waits for a posted callback, which
        // a bundle being read from its file may not produce.
        StepUntil(() => first.IsDone, loadedOrReported);
        // The first bundle is never unloaded, so this call finds the file cached but already in
        // use, and only the loading step can fail.
        var second = assets.LoadTemporaryBundle(url, 1);
        StepUntil(() => second.IsDone, loadedOrReported);

        Assert.True(first.IsSuccessful);
        Assert.Equal([5, 5, 5], first.Bundle!.Content.ToArray());
        Assert.False(second.IsSuccessful);
        Assert.Equal("Requested asset bundle cannot be loaded. Make sure it has not been loaded already.", second.Error);
    }

    [Fact]
    public void ABundleStillLoadingWhenTheFrameworkShutsDownIsUnloadedAndTheRequestEndsWithoutIt()
    {
        // Must be registered before Start so that the container starts it too. Its delayed stop
        // keeps the shutdown open while the bundle load is still held.
        Core.Registry.Add<HeldStopService>();
        Start();
        server.Serve("ui.bundle", [5, 5, 5]);
        AssetBundle.HoldLoads();
        var request = assets.LoadTemporaryBundle(server.Url("ui.bundle"), 1);
        // Loading means that the download is over and the bundle load has begun, which is the
        // moment the shutdown has to interrupt.
        StepUntil(() => request.State == AssetRequestState.Loading);

        // The instances are kept because the test must still get HeldStopService from the
        // container to let it finish.
        Core.ShutDown(clearServiceInstances: false);
        Engine.Step();
        Assert.True(Core.IsDeinitializing);
        AssetBundle.ReleaseLoads();
        // The held load goes on on the thread pool: it may not even have loaded yet, so waiting for no loaded bundle
        // could end before its bundle came (and was let go).
        Assert.True(SpinWait.SpinUntil(() => AssetBundle.LoadsRunning == 0, Patience), "the abandoned load did not end");
        Core.GetService<HeldStopService>()!.FinishStop();

        Assert.True(request.IsDone);
        // The request ends as successful even though the bundle was let go, so success alone does
        // not promise a bundle: code that uses one must check Bundle for null.
        Assert.True(request.IsSuccessful);
        Assert.Equal(AssetsRequestStatusCode.Success, request.StatusCode);
        Assert.Null(request.Bundle);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.False(Core.IsDeinitializing);
    }

    /// <summary>Starts after the host service, so it stops before it (routines still run meanwhile), and stops only when told.</summary>
    [RequiredServices]
    [InitializeAfterServices(typeof(IHostService))]
    public sealed class HeldStopService : AsyncCoreService
    {
        /// <summary>
        /// Holds the container's callback from Deinitialize until the test calls FinishStop. Until
        /// then the framework stays in its deinitializing state; before Deinitialize has run it is
        /// null and FinishStop does nothing.
        /// </summary>
        private Action? stop;

        public override void Initialize(Action<bool> callback) => callback(true);

        public override void Deinitialize(Action callback) => stop = callback;

        public void FinishStop() => stop?.Invoke();
    }
}
