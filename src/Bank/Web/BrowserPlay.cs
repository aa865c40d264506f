using Bank.Collector;
using Bank.Startup;
using Bank.Web.Dialogs;
using Bank.Web.Looks;
using Bank.Web.Panels;
using Bank.Web.Protocol;
using Bank.Web.Server;
using Device;
using Kestle;
using Tavrin.Serialization.PropertyList;
using Velmora.Ostrel;

namespace Bank.Web;

/// <summary>
/// The program's default run mode: the game on the real clock, served to a browser at http://127.0.0.1:5180 until
/// stopped (Ctrl-C or a terminate signal); stopping writes the preferences to the disk.
/// </summary>
public static class BrowserPlay
{
    public static int Run(string[] args)
    {
        if (!BrowserPlayOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"Bank: {error}");
            Console.Error.WriteLine(BrowserPlayOptions.Usage);
            return 2;
        }
        return Run(options);
    }

    public static int Run(BrowserPlayOptions options) => RunAsync(options).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(BrowserPlayOptions options)
    {
        // The page answers first: its files are read on the thread pool (requests wait for them), the game loads on
        // its own thread, and the server starts on this one; the socket and the status report wait for the game.
        var reading = Task.Run(static () => PageFiles.Load(PageFiles.DefaultFolder));
        GameSession? session = null;
        PageHub? hub = null;
        var runner = new GameRunner(
            () => (session = GameSession.Start(new RealClock(), options.DataFolder, batchMode: false, phoneOptions: PhoneOptions(options), developmentBuild: options.DeveloperPanel)).Engine,
            engine => hub = Watch(engine, Content<RenderLooks>(RenderLooks.ContentPath), session!.Phone, options.DeveloperPanel),
            () => session?.Dispose());
        async Task<PageHub> HubOnceStarted()
        {
            await runner.Started;
            return hub!;
        }
        async Task<byte[]> StatusOnceStarted(IReadOnlyList<string> names) =>
            await Status(await runner.Started, hub!, session!.Phone, names);
        StartupWork.Begin(StartupWork.Play);
        GameSession.ReadContentAhead = true;
        runner.Start();
        var serving = PlayServer.StartAsync(options.Port, reading, HubOnceStarted(), options.ServeStatus ? StatusOnceStarted : null);
        try
        {
            await reading;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"Bank: the page's files cannot be read: {e.Message}");
            runner.Stop();
            await StopServing(serving);
            return 1;
        }
        // The impression collector once the page serves and the game has run its first frame: the ads' uploads wait
        // until its address is set, and none comes before the person at the page has answered the privacy popup.
        var collecting = StartCollectorAfter(serving, AfterFirstFrame(runner), options);
        try
        {
            return await Serve(runner, serving, options, () => session?.PreferencesSaved ?? false);
        }
        finally
        {
            await StopCollector(collecting);
        }
    }

    /// <summary>The phone's screens wait for the person at the page: none answers itself.</summary>
    private static PhoneStartupOptions PhoneOptions(BrowserPlayOptions options) =>
        new() { AcceptPrivacyPopup = false, RemoteValues = WithPlayDefaults(options.RemoteValues) };

    /// <param name="saved">Whether the stopped game wrote its preferences.</param>
    private static async Task<int> Serve(GameRunner runner, Task<PlayServer> serving, BrowserPlayOptions options, Func<bool> saved)
    {
        try
        {
            await runner.Started;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Bank: the game failed to start: {e}");
            await StopServing(serving);
            return 1;
        }

        PlayServer server;
        try
        {
            server = await serving;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"Bank: cannot serve on 127.0.0.1:{options.Port} ({e.Message}); another --port may do.");
            runner.Stop();
            return 1;
        }

        Console.WriteLine($"Bank: play at {server.Address} (Ctrl-C stops; preferences in {options.DataFolder})");
        await Task.WhenAny(server.WaitForShutdownAsync(), runner.Finished);
        await server.DisposeAsync();
        runner.Stop();
        if (runner.Finished.IsFaulted)
        {
            Console.Error.WriteLine($"Bank: the game stopped on an error: {runner.Finished.Exception!.InnerException}");
            return 1;
        }
        if (!saved())
        {
            Console.Error.WriteLine($"Bank: stopped, but the preferences could not be written to {options.DataFolder} (see the error above).");
            return 1;
        }
        Console.WriteLine("Bank: stopped; preferences saved.");
        return 0;
    }

    private static async Task StopServing(Task<PlayServer> serving)
    {
        try
        {
            await (await serving).DisposeAsync();
        }
        catch (IOException)
        {
            // It never served.
        }
    }

    /// <summary>
    /// The remote values browser play adds to the packaged defaults, below the command line's: the banner shows at the
    /// page's bottom edge, and the game pauses while the phone's network is off. Headless runs leave both off: a
    /// cross-promotion banner's turn depends on when its creative finished downloading, which would make seeded runs
    /// differ, and the network check every 10 s allocates through the phone's Java bridge.
    /// </summary>
    internal static IReadOnlyDictionary<string, string> WithPlayDefaults(IReadOnlyDictionary<string, string> given)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal) { ["BANNERS_ACTIVE"] = "true", ["NOINTERNET_PAUSE"] = "true" };
        foreach (var (key, value) in given)
            values[key] = value;
        return values;
    }

    /// <summary>
    /// Lets pages watch the engine: its frames go to the hub's pages, their input to its feed, their language choice
    /// to the localization service; the phone's privacy popup and purchase sheet show in them, and with
    /// <paramref name="developerPanel"/> they get the store's panel. On the game's thread, before the first frame.
    /// </summary>
    /// <param name="phone">The phone whose screens the pages show; null for a game without one.</param>
    internal static PageHub Watch(Engine engine, RenderLooks renderLooks, Phone? phone = null, bool developerPanel = false)
    {
        var looks = new LookTable(renderLooks);
        var hub = new PageHub(Input.Feed, WelcomeMessage.Create(looks, developerPanel));
        _ = new FramePublisher(engine, new FrameEncoder(looks), hub);
        hub.Requests = new PageRequests(engine, new LanguagePanel(hub), developerPanel ? new StorePanel(hub) : null)
        {
            Network = developerPanel && phone is not null ? new NetworkPanel(hub, phone.Network) : null,
        };
        _ = new GuidePanel(engine, hub);
        if (phone is not null)
        {
            ShowPhoneScreens(engine, phone, hub.Dialogs);
            phone.Mediation.Presenter = hub.Ads;
            phone.WebViewAds.Presenter = hub.WebViewAds;
            SystemUrl.Opening += hub.WebViewAds.OpenAddress;
            if (developerPanel)
                _ = new NotificationsPanel(hub, phone.Notifications);
        }
        return hub;
    }

    /// <summary>The phone's privacy popup and purchase sheet become dialogs of the pages.</summary>
    private static void ShowPhoneScreens(Engine engine, Phone phone, PageDialogs dialogs)
    {
        var popups = new PrivacyPopupPresenter(dialogs, new EnginePause(engine));
        phone.PrivacyPopup.Presenter = popups;
        // The services may have asked for the popup while the game loaded, before the pages' presenter was in place.
        if (phone.PrivacyPopup.OpenPopup is { } waiting)
            popups.Present(waiting);
        phone.Billing.Presenter = new PurchaseSheetPresenter(dialogs, Content<PurchaseSheetTexts>(PurchaseSheetTexts.ContentPath));
        phone.Review.Presenter = new ReviewSheetPresenter(dialogs);
    }

    /// <summary>True once the game's first frame has run; false when the game failed to start or stopped before it.</summary>
    private static async Task<bool> AfterFirstFrame(GameRunner runner)
    {
        Engine engine;
        try
        {
            engine = await runner.Started;
        }
        catch (Exception)
        {
            return false;
        }
        var ran = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Posted work runs within a frame: the second post runs in the second frame, once the first has run whole.
        engine.Post(() => engine.Post(ran.SetResult));
        return await Task.WhenAny(ran.Task, runner.Finished) == ran.Task;
    }

    private static async Task<ImpressionCollector?> StartCollectorAfter(Task<PlayServer> serving, Task<bool> firstFrame, BrowserPlayOptions options)
    {
        try
        {
            await serving;
        }
        catch (IOException)
        {
            // Reported by the caller; the collector starts all the same, as the game may still run.
        }
        // A game that never ran has no impressions, and its failure is the one to report.
        if (!await firstFrame)
            return null;
        try
        {
            return await StartCollector(options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Bank: the impression collector cannot serve ({e.Message}); impressions are kept until it does.");
            return null;
        }
    }

    private static async Task StopCollector(Task<ImpressionCollector?> collecting)
    {
        if (await collecting is { } collector)
            await collector.DisposeAsync();
    }

    /// <summary>
    /// Serves the impression collector on the configured address's port (<see cref="CollectorAddress"/>), or on a
    /// free one when that port is taken, and points the impression uploads at it.
    /// </summary>
    private static async Task<ImpressionCollector?> StartCollector(BrowserPlayOptions options)
    {
        var port = CollectorAddress().Port;
        ImpressionCollector collector;
        try
        {
            collector = await ImpressionCollector.StartAsync(port, options.DataFolder);
        }
        catch (IOException)
        {
            collector = await ImpressionCollector.StartAsync(0, options.DataFolder);
            Console.WriteLine($"Bank: port {port} is taken; impressions go to {collector.Address}");
        }
        AdImpressionTracker.CollectorAddress = collector.Address;
        return collector;
    }

    /// <summary>The collector's address from the packaged ads configuration (a loopback address), else the default.</summary>
    internal static Uri CollectorAddress()
    {
        var fallback = new Uri("http://127.0.0.1:5181/");
        var path = Path.Combine(GameSession.DefaultContentFolder, OstrelFacade.ConfigurationResource + ".plist");
        try
        {
            var configuration = PropertyListReader.ParseDictionary(File.ReadAllBytes(path));
            if (configuration is not null && Uri.TryCreate(configuration.GetText(AdImpressionTracker.CollectorAddressKey), UriKind.Absolute, out var address)
                && address.IsLoopback)
                return address;
        }
        catch (Exception e) when (e is IOException or PropertyListFormatException)
        {
        }
        return fallback;
    }

    private static T Content<T>(string path)
        where T : DataAsset =>
        Resources.Load<T>(path) ?? throw new InvalidOperationException($"The content has no {path}.");

    /// <summary>Builds the status report on the game's thread, between frames.</summary>
    private static Task<byte[]> Status(Engine engine, PageHub hub, Phone phone, IReadOnlyList<string> names)
    {
        var report = new TaskCompletionSource<byte[]>(TaskCreationOptions.RunContinuationsAsynchronously);
        engine.Post(() =>
        {
            try
            {
                report.SetResult(StatusReport.Create(engine, hub, phone, names));
            }
            catch (Exception e)
            {
                report.SetException(e);
            }
        });
        return report.Task.WaitAsync(TimeSpan.FromSeconds(5));
    }
}
