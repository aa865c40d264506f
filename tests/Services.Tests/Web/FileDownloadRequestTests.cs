/*
 * Runs real downloads from a local HTTP server into a temporary folder and checks the events,
 * status code, error text and files they leave. Most tests build a FileDownloadRequest, attach an
 * Outcome to it, start it and wait for Executed, which comes after either Succeded or Failed. Some
 * pass in their own CoreWebClient to watch its reports, make its writes fail or read its time-out.
 * Tests of time-outs move a ManualTimeProvider by hand instead of sleeping.
 */
using Device.Threading;
using Services.Tests.Support;
using Tavrin.Threading;
using Tavrin.Utility;
using Tavrin.Web;

namespace Services.Tests.Web;

public sealed class FileDownloadRequestTests : FrameworkTest
{
    /// <summary>
    /// Bounds each wait in real time, so that a lost event fails the test instead of hanging it. It
    /// is unrelated to the time-outs under test.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly TestHttpServer server = new();
    private readonly TemporaryFolder folder = new();

    /// <summary>
    /// The order matters: the gate opens first, so that a server handler still waiting on it can
    /// finish, then the server stops, and only then is the folder removed.
    /// </summary>
    public override void Dispose()
    {
        server.Gate.Release(16);
        server.Dispose();
        folder.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Records the closing events of one request in the order they come. Create it before
    /// StartDownload: a request can fail at once, and events raised earlier would be missed.
    /// </summary>
    private sealed class Outcome
    {
        /// <summary>
        /// Continuations run asynchronously so that the waiting test doesn't resume inside the
        /// request's own event call.
        /// </summary>
        private readonly TaskCompletionSource executed = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Outcome(FileDownloadRequest request)
        {
            request.Succeded += () => Add("succeeded");
            request.Failed += () => Add("failed");
            request.Executed += () =>
            {
                // Added before the signal, so that a test woken by it finds "executed" already in
                // the list.
                Add("executed");
                executed.TrySetResult();
            };
        }

        public List<string> Events { get; } = new();

        /// <summary>
        /// Throws a TimeoutException when the event doesn't come within the given time.
        /// </summary>
        public Task Executed(TimeSpan patience) => executed.Task.WaitAsync(patience);

        private void Add(string name)
        {
            // Events may be raised on a thread other than the test's, so additions are serialised.
            lock (Events)
                Events.Add(name);
        }
    }

    /// <summary>
    /// Runs one download to its end, whether it succeeds or fails, and hands back both objects for
    /// checking. Without a destination it writes file.bin in the test's folder.
    /// </summary>
    private async Task<(FileDownloadRequest Request, Outcome Outcome)> DownloadAsync(string url, string? destination = null, int timeout = 60000)
    {
        var request = new FileDownloadRequest(url, destination ?? folder.PathOf("file.bin"), timeout);
        var outcome = new Outcome(request);
        request.StartDownload();
        await outcome.Executed(Patience);
        return (request, outcome);
    }

    [Fact]
    public async Task ADownloadWritesTheWholeBodyAndSucceedsThenExecutes()
    {
        var body = TestBytes.Random(300_000);
        server.Serve("a.png", body, "image/png");
        var progress = new List<float>();

        // Nobody has made the folder "nested"; the request has to create it before it can save.
        var request = new FileDownloadRequest(server.Url("a.png"), folder.PathOf("nested/a.png"));
        request.DownloadProgressChangedTo += value => { lock (progress) progress.Add(value); };
        var outcome = new Outcome(request);
        request.StartDownload();
        await outcome.Executed(Patience);

        Assert.Equal(["succeeded", "executed"], outcome.Events);
        Assert.True(request.Completed);
        Assert.Equal(FileDownloaderStatusCode.Success, request.StatusCode);
        Assert.Equal("", request.Error);
        Assert.Equal(body, File.ReadAllBytes(folder.PathOf("nested/a.png")));
        Assert.Equal("image/png", request.Response!.GetHeader("content-type"));
        Assert.Equal(1f, progress[^1]);
        // The list equals its sorted copy, which proves that progress never went backwards; equal
        // neighbours are allowed.
        Assert.Equal(progress.OrderBy(value => value), progress);
        Assert.Empty(folder.PartFiles());
    }

    /// <summary>
    /// Covers a 404 for a path nobody serves, a 503, a 418, a body that stops after 10,000 of
    /// 100,000 announced bytes, and a refused connection. Of the HTTP statuses, only the 503 counts
    /// as a server error.
    /// </summary>
    [Theory]
    [InlineData("missing", FileDownloaderStatusCode.BadWebRequest)]
    [InlineData("unavailable", FileDownloaderStatusCode.ServerError)]
    [InlineData("teapot", FileDownloaderStatusCode.BadWebRequest)]
    [InlineData("truncated", FileDownloaderStatusCode.UnknownError)]
    [InlineData("refused", FileDownloaderStatusCode.BadWebRequest)]
    public async Task FailedAnswersAreClassifiedAndLeaveNoFile(string path, int expected)
    {
        server.Status("unavailable", 503);
        server.Status("teapot", 418);
        server.Truncated("truncated", announced: 100_000, sent: 10_000);
        // Port 1 on the local machine is expected to have no listener, so this case fails before
        // any HTTP answer exists.
        var url = path == "refused" ? "http://127.0.0.1:1/refused" : server.Url(path);

        var (request, outcome) = await DownloadAsync(url);

        Assert.Equal(["failed", "executed"], outcome.Events);
        Assert.Equal(expected, request.StatusCode);
        Assert.NotEqual("", request.Error);
        Assert.False(File.Exists(folder.PathOf("file.bin")));
        Assert.Empty(folder.PartFiles());
    }

    [Fact]
    public async Task TheServersErrorStatusIsNamedInTheMessage()
    {
        var (request, _) = await DownloadAsync(server.Url("missing"));

        Assert.Equal("The remote server returned an error: (404) Not Found.", request.Error);
    }

    [Fact]
    public async Task ARedirectIsFollowedToTheFile()
    {
        server.Serve("real.bin", [1, 2, 3]);
        server.Redirect("moved.bin", "real.bin");

        var (request, _) = await DownloadAsync(server.Url("moved.bin"));

        Assert.Equal(FileDownloaderStatusCode.Success, request.StatusCode);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(folder.PathOf("file.bin")));
    }

    [Fact]
    public async Task AnExistingDestinationFailsAtOnceWith102AndFetchesNothing()
    {
        server.Serve("a.bin", [1]);
        var destination = folder.PathOf("file.bin");
        // The old content differs from the served byte, so an overwrite would show.
        File.WriteAllBytes(destination, [9]);

        var (request, outcome) = await DownloadAsync(server.Url("a.bin"), destination);

        Assert.Equal(["failed", "executed"], outcome.Events);
        Assert.Equal(FileDownloaderStatusCode.FileAlreadyExist, request.StatusCode);
        Assert.Equal($"Destination target file ({destination}) exists. Set OverwriteIfExists to true, if you want to enable file overwrites.", request.Error);
        // No request reached the server, so the existing file is noticed before any network
        // traffic.
        Assert.Equal(0, server.RequestCount);
        Assert.Equal([9], File.ReadAllBytes(destination));
    }

    /// <summary>A destination whose folder cannot be made fails the request (as a failed save) instead of throwing to the caller.</summary>
    [Fact]
    public async Task ADestinationFolderThatCannotBeMadeFailsTheRequest()
    {
        server.Serve("a.bin", [1]);
        // A plain file takes the name the folder would need, which makes creating "taken" as a
        // folder impossible.
        File.WriteAllBytes(folder.PathOf("taken"), [9]);

        var (request, outcome) = await DownloadAsync(server.Url("a.bin"), folder.PathOf("taken/file.bin"));

        Assert.Equal(["failed", "executed"], outcome.Events);
        Assert.Equal(FileDownloaderStatusCode.FileSaveFailed, request.StatusCode);
        Assert.Equal(0, server.RequestCount);
    }

    [Fact]
    public async Task AFailedOverwriteKeepsTheOldFileWhole()
    {
        var destination = folder.PathOf("file.bin");
        File.WriteAllBytes(destination, [9, 9]);
        server.Truncated("truncated", announced: 50_000, sent: 1_000);
        // Overwriting is allowed, so the request gets past the existence check and fails only when
        // the body ends early. The old bytes survive only if the new ones are kept elsewhere until
        // the download is complete.
        var request = new FileDownloadRequest(server.Url("truncated"), destination) { OverwriteIfExists = true };
        var outcome = new Outcome(request);

        request.StartDownload();
        await outcome.Executed(Patience);

        Assert.Equal(["failed", "executed"], outcome.Events);
        Assert.Equal([9, 9], File.ReadAllBytes(destination));
        Assert.Empty(folder.PartFiles());
    }

    [Fact]
    public async Task CancellingARunningDownloadFailsItWith401ThenExecutes()
    {
        // The server sends 1,000 of 100,000 bytes and then holds back the rest, so the download
        // can't finish before the cancel.
        server.Stalling("slow.bin", TestBytes.Random(100_000), before: 1_000);
        var request = new FileDownloadRequest(server.Url("slow.bin"), folder.PathOf("file.bin"));
        var outcome = new Outcome(request);
        var firstBytes = new TaskCompletionSource();
        request.DownloadProgressChanged += () => firstBytes.TrySetResult();
        request.StartDownload();
        // The first progress report proves that the transfer is running; the next test covers a
        // cancel without this wait.
        await firstBytes.Task.WaitAsync(Patience);

        request.CancelDownload();
        await outcome.Executed(Patience);

        Assert.Equal(["failed", "executed"], outcome.Events);
        Assert.Equal(FileDownloaderStatusCode.WebRequestCanceled, request.StatusCode);
        Assert.Equal("Request has been cancelled.", request.Error);
        Assert.False(File.Exists(folder.PathOf("file.bin")));
        Assert.Empty(folder.PartFiles());
    }

    /// <summary>
    /// A cancel right after the start may come before the web client has a download to stop; it must still stop it.
    /// The server holds the body back, so only the cancel can end the request.
    /// </summary>
    [Fact]
    public async Task CancellingRightAfterTheStartFailsItWith401()
    {
        server.Stalling("slow.bin", TestBytes.Random(100_000), before: 1_000);
        var request = new FileDownloadRequest(server.Url("slow.bin"), folder.PathOf("file.bin"));
        var outcome = new Outcome(request);

        request.StartDownload();
        request.CancelDownload();
        await outcome.Executed(Patience);

        Assert.Equal(["failed", "executed"], outcome.Events);
        Assert.Equal(FileDownloaderStatusCode.WebRequestCanceled, request.StatusCode);
        Assert.False(File.Exists(folder.PathOf("file.bin")));
        Assert.Empty(folder.PartFiles());
    }

    /// <summary>
    /// On the test's clock, the web client ends a read idle for the whole time-out, counted from before the progress
    /// report: a listener still busy while the clock moves on (as on a loaded machine) used to push it out. The
    /// watchdog's later ticks and the cancelled client's own report must not fail the request again.
    /// </summary>
    [Fact]
    public async Task ADownloadIdleForLongerThanItsTimeOutFailsOnceWith2()
    {
        server.Stalling("stalled.bin", TestBytes.Random(10_000), before: 100);
        var time = new ManualTimeProvider();
        var client = new CoreWebClient();
        var request = new FileDownloadRequest(server.Url("stalled.bin"), folder.PathOf("file.bin"), 1000, client) { Time = time };
        var outcome = new Outcome(request);
        // The client's own completion is awaited as well as the request's, so that its late report
        // has come before the events are counted.
        var clientReported = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        client.DownloadFileCompleted += _ => clientReported.TrySetResult();
        var firstBytes = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        request.DownloadProgressChanged += () => firstBytes.TrySetResult();
        using var listenerBusy = new SemaphoreSlim(0);
        // Added after the listener that signals firstBytes, so the test learns of the report
        // before this one blocks. It stands for a slow listener and holds up the thread that
        // raises the event.
        request.DownloadProgressChanged += () => listenerBusy.Wait(Patience);
        request.StartDownload();
        await firstBytes.Task.WaitAsync(Patience);

        // The limit is 1,000 ms. At 999 the request must still be open, and the single millisecond
        // added below must end it, though the listener was busy meanwhile.
        time.Advance(TimeSpan.FromMilliseconds(999));
        Assert.False(request.Completed);
        // More permits than one, as each further progress report would wait for its own.
        listenerBusy.Release(16);
        time.Advance(TimeSpan.FromMilliseconds(1));
        await clientReported.Task.WaitAsync(Patience);
        await outcome.Executed(Patience);
        // Another full time-out passes after the failure, giving the watchdog a chance to fire
        // again; the list must still hold a single "failed".
        time.Advance(TimeSpan.FromMilliseconds(1000));

        Assert.Equal(["failed", "executed"], outcome.Events);
        Assert.Equal(FileDownloaderStatusCode.Timeout, request.StatusCode);
        Assert.Equal("Request timed out.", request.Error);
        Assert.False(File.Exists(folder.PathOf("file.bin")));
    }

    /// <summary>
    /// Zero and negative values are ignored and leave 60,000 ms in place, while 1 is the smallest
    /// value taken over. The constructor passes it to the client, so no download is needed to see
    /// it.
    /// </summary>
    [Theory]
    [InlineData(0, 60000)]
    [InlineData(-5, 60000)]
    [InlineData(1, 1)]
    [InlineData(2500, 2500)]
    public void ATimeOutBelowOneKeepsTheDefault(int timeout, int expected)
    {
        var client = new CoreWebClient();

        _ = new FileDownloadRequest("http://127.0.0.1/a", folder.PathOf("a"), timeout, client);

        Assert.Equal(expected, client.Timeout);
    }

    [Fact]
    public async Task AHugeAnswerIsStreamedToDiskAndEveryProgressReportIsRaised()
    {
        // 24 MiB, large enough for the client to report progress more often than there are whole
        // percentages.
        var body = TestBytes.Random(24 * 1024 * 1024);
        server.Serve("huge.bin", body);
        var reports = 0;
        var clientReports = 0;
        var client = new CoreWebClient();
        // Counts at the source, for comparison with what the request passes on. Interlocked is
        // used because reports may come on other threads.
        client.DownloadProgressChanged += _ => Interlocked.Increment(ref clientReports);
        var request = new FileDownloadRequest(server.Url("huge.bin"), folder.PathOf("huge.bin"), 60000, client);
        request.DownloadProgressChanged += () => Interlocked.Increment(ref reports);
        var outcome = new Outcome(request);

        request.StartDownload();
        await outcome.Executed(Patience);

        Assert.Equal(FileDownloaderStatusCode.Success, request.StatusCode);
        Assert.Equal(body, File.ReadAllBytes(folder.PathOf("huge.bin")));
        // More reports than percentages: one with an unchanged percentage is raised too.
        Assert.True(clientReports > 101, $"{clientReports} reports");
        // Equal counts mean that the request neither drops nor merges reports. The 101 above is
        // the number of whole percentages from 0 to 100.
        Assert.Equal(clientReports, reports);
        Assert.Equal(1f, request.DownloadProgress);
    }

    /// <summary>The client bounds the request itself: without a watchdog a server that never answers still ends the download.</summary>
    [Fact]
    public async Task TheWebClientEndsARequestWhoseAnswerDoesNotComeWithinItsTimeOut()
    {
        // Signals that the request has reached the server. Moving the clock before that would not
        // test the wait for an answer.
        var asked = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        server.Route("silent", async _ =>
        {
            // The handler then sends nothing and waits at the gate, which Dispose opens.
            asked.TrySetResult();
            await server.Gate.WaitAsync(Patience);
        });
        var time = new ManualTimeProvider();
        var client = new CoreWebClient { Timeout = 300, Time = time };
        var completed = new TaskCompletionSource<DownloadCompletedEventArgs>(TaskCreationOptions.RunContinuationsAsynchronously);
        client.DownloadFileCompleted += args => completed.TrySetResult(args);

        client.DownloadFileAsync(new Uri(server.Url("silent")), folder.PathOf("silent.bin"));
        await asked.Task.WaitAsync(Patience);
        // At 299 of 300 ms the client must still be busy; the next millisecond ends the request
        // with a TimeoutException.
        time.Advance(TimeSpan.FromMilliseconds(299));
        Assert.True(client.IsBusy);
        time.Advance(TimeSpan.FromMilliseconds(1));
        var result = await completed.Task.WaitAsync(Patience);

        Assert.IsType<TimeoutException>(result.Error);
        Assert.False(client.IsBusy);
        Assert.False(File.Exists(folder.PathOf("silent.bin")));
        Assert.Empty(folder.PartFiles());
    }

    [Theory]
    [InlineData(true, FileDownloaderStatusCode.NoSpaceOnDisk, "There is no space on the disk to download the file")]
    [InlineData(false, FileDownloaderStatusCode.FileSaveFailed, "Unhandled IO exception during file download.")]
    public async Task AFailedWriteIsClassifiedFromTheOperatingSystemsError(bool diskFull, int expected, string message)
    {
        server.Serve("a.bin", TestBytes.Random(1000));
        // The same failing client serves both rows, so the error object alone decides between a
        // full disk and a general save failure.
        var error = diskFull ? TestBytes.DiskFullError() : new IOException("Input/output error", 5);
        var request = new FileDownloadRequest(server.Url("a.bin"), folder.PathOf("file.bin"), 60000, new FailingWriteClient(error));
        var outcome = new Outcome(request);

        request.StartDownload();
        await outcome.Executed(Patience);

        Assert.Equal(["failed", "executed"], outcome.Events);
        Assert.Equal(expected, request.StatusCode);
        Assert.StartsWith(message, request.Error);
        // Checks both directions: the message is logged for a full disk and is absent for the
        // other error.
        Assert.Equal(diskFull, Errors.Contains("Can't start download, because disk is full"));
        Assert.False(File.Exists(folder.PathOf("file.bin")));
        Assert.Empty(folder.PartFiles());
    }

    [Fact]
    public async Task WithDispatchOnEventsWaitForTheMainThreadDrainAndKeepTheirOrder()
    {
        // Makes the test's thread the main thread, then runs callbacks that were already waiting,
        // so that the later drain concerns this download.
        ThreadUtility.SetMainThreadId();
        ThreadUtility.InvokeAwaitingCallbacks();
        server.Serve("a.bin", TestBytes.Random(200_000));
        var client = new CoreWebClient();
        var request = new FileDownloadRequest(server.Url("a.bin"), folder.PathOf("file.bin"), 60000, client) { DispatchEventsInMainThread = true };
        // Raised after the request's own handler, which posts its events: once it came, every event is posted.
        var clientReported = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        client.DownloadFileCompleted += _ => clientReported.TrySetResult();
        var seen = new List<string>();
        var threads = new HashSet<int>();
        // Needs no lock: with dispatching on, the handlers run inside the draining call, one after
        // another.
        void Record(string name)
        {
            seen.Add(name);
            threads.Add(Environment.CurrentManagedThreadId);
        }
        request.DownloadProgressChangedTo += value => Record("progress " + value);
        request.Succeded += () => Record("succeeded");
        request.Executed += () => Record("executed");

        request.StartDownload();
        await clientReported.Task.WaitAsync(Patience);

        // The request's state is already final while its events still wait in the queue, so
        // Completed can be true before a listener has heard anything.
        Assert.True(request.Completed);
        Assert.Empty(seen);
        ThreadUtility.InvokeAwaitingCallbacks();
        // Only the last three are compared, because the number of earlier progress reports depends
        // on how the body arrives.
        Assert.Equal(["progress 1", "succeeded", "executed"], seen.TakeLast(3));
        // The id is read after the await, so it is that of the thread that made the draining call.
        Assert.Equal([Environment.CurrentManagedThreadId], threads);
    }

    [Fact]
    public void TheUrlsFileNameIsTheDestinationInTheTargetFolder()
    {
        using var folders = new ApplicationFolders(folder.Path);

        // Folders and query are dropped: "/a/b/clip.mp4?v=2" gives "clip.mp4". A path ending in
        // ".." leaves no file name and is refused with an ArgumentException.
        var request = new FileDownloadRequest("http://host/a/b/clip.mp4?v=2", TargetDirectory.PersistentDataPath);

        Assert.Equal(Path.Combine(folders.Persistent, "clip.mp4"), request.DestinationPath);
        Assert.Throws<ArgumentException>(() => new FileDownloadRequest("http://host/a/..", TargetDirectory.PersistentDataPath));
    }

    /// <summary>
    /// Opens the real file through the base class and wraps it in a stream that fails with the
    /// given error. A file thus exists on disk, and the request's clean-up has something to remove.
    /// </summary>
    private sealed class FailingWriteClient(IOException error) : CoreWebClient
    {
        protected override Stream OpenFile(string path) => new FailingStream(base.OpenFile(path), error);
    }
}
