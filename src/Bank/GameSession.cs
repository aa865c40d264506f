using Bank.Startup;
using Device;
using Kestle;
using Tavrin.Initialization;
using Tavrin.Utilities;

namespace Bank;

/// <summary>
/// One run of the game: an engine on the given clock, its simulated phone, the preferences of a save folder, the
/// content folder, the service framework and the game's first scene, loaded and waiting for its first frame.
/// </summary>
public sealed class GameSession : IDisposable
{
    private bool disposed;

    private GameSession(Engine engine, Phone phone)
    {
        Engine = engine;
        Phone = phone;
    }

    /// <summary>The content path of the physics settings (layer names and the layers kept apart).</summary>
    public const string PhysicsSettingsPath = "Core/PhysicsSettings";

    /// <summary>The folder of the content next to the program.</summary>
    public static string DefaultContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    public Engine Engine { get; }

    /// <summary>The simulated phone whose plugins the services call.</summary>
    public Phone Phone { get; }

    /// <summary>
    /// Starts a run on the calling thread, which becomes the engine's main thread. The first frame runs the scene's
    /// start sequence: installers, injection, then the start order of the game states.
    /// </summary>
    /// <param name="clock">The simulated clock for tests and headless runs, the real one for play.</param>
    /// <param name="saveFolder">Where the preferences (the saved progress among them) are kept.</param>
    /// <param name="contentFolder">The designer content; <see cref="DefaultContentFolder"/> when null.</param>
    /// <param name="phoneOptions">Settings of the simulated phone for the services; defaults when null.</param>
    public static GameSession Start(IClock clock, string saveFolder, string? contentFolder = null, bool batchMode = true, PhoneStartupOptions? phoneOptions = null)
    {
        var content = contentFolder ?? DefaultContentFolder;
        // Before anything loads the configuration (the logger does on its first message).
        Tavrin.Configuration.ConfigTools.ExpectedConfigHash = PackagedConfigHash.Value;
        // The scene names the game's classes; under a host other than this program (a test runner) their assembly
        // may not be loaded yet, and the content loader only sees loaded assemblies then.
        _ = typeof(Brannoc.Bootstrap).Assembly;
        var engine = new Engine(clock);
        var phone = SessionPhone.Create(engine);
        try
        {
            Resources.AddRoot(content);
            if (Resources.Load<PhysicsSettings>(PhysicsSettingsPath) is { } physics)
                Physics.Apply(physics);
            Preferences.Open(saveFolder);
            StoreStartup.Configure(phone.Billing, Tavrin.Core.Registry, content, saveFolder);
            PhoneStartup.Configure(phone, engine, content, saveFolder, phoneOptions);
            ServicesStartup.Attach(engine, new ApplicationPaths(content, saveFolder, Path.GetTempPath(), content), batchMode);
            ContentLoader.RegisterScenes(engine.Scenes);
            engine.Scenes.LoadNow(0);
            return new GameSession(engine, phone);
        }
        catch
        {
            Preferences.Close();
            engine.Dispose();
            phone.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Tears the scene down (so its components leave the static events they joined), forgets the pools and the loaded
    /// content, writes the preferences to the disk and ends the engine.
    /// </summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        try
        {
            DestroyAllObjects(Engine);
            // The pools held this run's objects, and loaded assets point at this engine's templates: a later run starts afresh.
            Brannoc.Pooling.PoolingSystem.ResetStatics();
            // The texts and labels followed this run's localization service.
            FloorTexts.ResetStatics();
            Resources.Reset();
        }
        finally
        {
            Preferences.Close();
            Engine.Dispose();
            Phone.Dispose();
        }
    }

    /// <summary>Destroys every object of <paramref name="engine"/>'s scenes, the persistent one included.</summary>
    public static void DestroyAllObjects(Engine engine)
    {
        var scenes = new List<Scene>(engine.Scenes.Loaded) { engine.Scenes.Persistent };
        foreach (var scene in scenes)
        {
            foreach (var root in scene.GetRootGameObjects())
                EngineObject.DestroyImmediate(root);
        }
    }
}
