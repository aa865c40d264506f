using Bank.Startup;
using Device;
using Kestle;
using Tavrin;
using Tavrin.Initialization;
using Tavrin.Utilities;
using Velmora.Ostrel;

namespace Bank;

/// <summary>
/// One run of the game: an engine on the given clock, its simulated phone, the preferences of a save folder, the
/// content folder, the service framework and the game's first scene, loaded and waiting for its first frame.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly IDisposable adServer;
    private bool disposed;

    private GameSession(Engine engine, Phone phone, IDisposable adServer)
    {
        Engine = engine;
        Phone = phone;
        this.adServer = adServer;
    }

    /// <summary>The content path of the physics settings (layer names and the layers kept apart).</summary>
    public const string PhysicsSettingsPath = "Core/PhysicsSettings";

    /// <summary>
    /// Sessions started from now on parse the content's templates and the packaged configuration on the thread pool
    /// while they start (the program sets it for browser play; tests leave it off, as they reset the content between
    /// sessions).
    /// </summary>
    internal static bool ReadContentAhead { get; set; }

    /// <summary>The folder of the content next to the program.</summary>
    public static string DefaultContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    public Engine Engine { get; }

    /// <summary>The simulated phone whose plugins the services call.</summary>
    public Phone Phone { get; }

    /// <summary>Whether closing the session wrote every preference (false until it has closed).</summary>
    public bool PreferencesSaved { get; private set; }

    /// <summary>
    /// Starts a run on the calling thread, which becomes the engine's main thread. The first frame runs the scene's
    /// start sequence: installers, injection, then the start order of the game states.
    /// </summary>
    /// <param name="clock">The simulated clock for tests and headless runs, the real one for play.</param>
    /// <param name="saveFolder">Where the preferences (the saved progress among them) are kept.</param>
    /// <param name="contentFolder">The designer content; <see cref="DefaultContentFolder"/> when null.</param>
    /// <param name="phoneOptions">Settings of the simulated phone for the services; defaults when null.</param>
    /// <param name="developmentBuild">Debug keys work (the program's --dev); off in ordinary play.</param>
    /// <param name="phoneSeed">Seeds the simulated phone (see <see cref="SessionPhone.Create"/>).</param>
    /// <param name="headless">Nothing is drawn (simulate): what only the eye would see is left out from the scene's load on.</param>
    public static GameSession Start(IClock clock, string saveFolder, string? contentFolder = null, bool batchMode = true, PhoneStartupOptions? phoneOptions = null, bool developmentBuild = false, int? phoneSeed = null, bool headless = false)
    {
        var content = contentFolder ?? DefaultContentFolder;
        // Before anything loads the configuration (the logger does on its first message).
        Tavrin.Configuration.ConfigTools.ExpectedConfigHash = PackagedConfigHash.Value;
        // The scene names the game's classes; under a host other than this program (a test runner) their assembly
        // may not be loaded yet, and the content loader only sees loaded assemblies then.
        _ = typeof(Brannoc.Bootstrap).Assembly;
        // The engine's context serves the start and then each frame; the caller's thread gets its own back, so a
        // host that awaits between frames (a test runner) never posts its continuations into the game's queue.
        var callerContext = SynchronizationContext.Current;
        var engine = new Engine(clock) { IsDevelopmentBuild = developmentBuild, IsHeadless = headless };
        var phone = SessionPhone.Create(engine, phoneSeed);
        IDisposable? adServer = null;
        // The ad server comes up on the thread pool meanwhile; the cross-promotion service is pointed at it below.
        var adServerStarting = CrossPromoStartup.StartServer(content);
        try
        {
            Resources.AddRoot(content);
            if (ReadContentAhead)
            {
                _ = ContentPreparation.ReadTemplatesInBackground("Templates");
                ContentPreparation.ReadFirstSceneInBackground();
                Tavrin.Configuration.ConfigTools.ParsePackagedTextAhead();
            }
            if (Resources.Load<PhysicsSettings>(PhysicsSettingsPath) is { } physics)
                Physics.Apply(physics);
            Preferences.Open(saveFolder);
            StoreStartup.Configure(phone.Billing, Tavrin.Core.Registry, content, saveFolder);
            PhoneStartup.Configure(phone, engine, content, saveFolder, phoneOptions);
            ServicesStartup.Attach(engine, new ApplicationPaths(content, saveFolder, Path.GetTempPath(), content), batchMode);
            adServer = CrossPromoStartup.Configure(Tavrin.Core.Registry, adServerStarting);
            ContentLoader.RegisterScenes(engine.Scenes);
            engine.Scenes.LoadNow(0);
            SynchronizationContext.SetSynchronizationContext(callerContext);
            return new GameSession(engine, phone, adServer);
        }
        catch
        {
            // A start that fails leaves nothing set either.
            if (adServer is null)
                CrossPromoStartup.Abandon(adServerStarting);
            else
                adServer.Dispose();
            phone.Dispose();
            ResetStatics();
            Preferences.Close();
            engine.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Ends the run and releases what it set, so that a new session in this process starts as the first one did: the
    /// game's scenes are torn down (their components leave the static events they joined), the service framework
    /// stops as the container stops it (services in reverse start order between <see cref="Core.WillDeinitialize"/>
    /// and <see cref="Core.Deinitialized"/>), the objects kept across loads go, the phone's plugins stop, every
    /// process-wide static of the run is reset (<see cref="ResetStatics"/>), the preferences are written and closed
    /// and the engine ends. A framework still starting is not stopped but forgotten.
    /// </summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        try
        {
            DestroyObjects(Engine.Scenes.Loaded);
            var crossPromo = Core.IsInitialized ? Core.GetService<Tavrin.CrossPromo.CrossPromoService>() : null;
            StopServices();
            // while the ad server still answers
            CrossPromoStartup.FinishDownloads(crossPromo, TimeSpan.FromSeconds(5));
            DestroyObjects([Engine.Scenes.Persistent]);
        }
        finally
        {
            try
            {
                // No plugin thread may post to the main thread's queue once it is forgotten.
                Phone.Dispose();
                adServer.Dispose();
                ResetStatics();
            }
            finally
            {
                try
                {
                    // The last write's outcome; closing then writes again only what this one could not.
                    PreferencesSaved = Preferences.IsOpen && Preferences.Save();
                }
                finally
                {
                    Preferences.Close();
                    Engine.Dispose();
                }
            }
        }
    }

    /// <summary>
    /// Forgets every process-wide static a session sets: the game's (<see cref="GameStatics"/>), the ads facade's,
    /// the service framework's (<see cref="FrameworkStatics"/>), the content roots and loaded assets, the built-in
    /// font, the device locale and the haptics record. <see cref="Dispose"/> calls it; tests call it to start from a clean process.
    /// The preferences, the console's sinks, the random seed and the calendar clock are not touched.
    /// </summary>
    public static void ResetStatics()
    {
        GameStatics.Reset();
        OstrelSDK.Reset();
        Tavrin.CrossPromo.CrossPromoStatics.Reset();
        FrameworkStatics.Reset();
        Resources.Reset();
        Font.ResetBuiltin();
        DeviceLocale.Reset();
        Haptics.Reset();
    }

    /// <summary>Destroys every object of <paramref name="engine"/>'s scenes, the persistent one included.</summary>
    public static void DestroyAllObjects(Engine engine) => DestroyObjects([.. engine.Scenes.Loaded, engine.Scenes.Persistent]);

    private static void DestroyObjects(IReadOnlyList<Scene> scenes)
    {
        foreach (var scene in scenes.ToArray())
        {
            foreach (var root in scene.GetRootGameObjects())
                EngineObject.DestroyImmediate(root);
        }
    }

    /// <summary>Stops a started framework and its services; their stops here all end at once.</summary>
    private static void StopServices()
    {
        if (!Core.IsInitialized)
            return;
        var stopped = false;
        Core.ShutDown(clearServiceInstances: true, () => stopped = true);
        if (!stopped)
            Debug.LogWarning("The service framework had not stopped when the session ended; it is forgotten.");
    }
}
