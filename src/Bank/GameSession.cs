using Bank.Startup;
using Kestle;
using Tavrin.Initialization;
using Tavrin.Utilities;

namespace Bank;

/// <summary>
/// One run of the game: an engine on the given clock, the preferences of a save folder, the content folder, the
/// service framework and the game's first scene, loaded and waiting for its first frame.
/// </summary>
public sealed class GameSession : IDisposable
{
    private bool disposed;

    private GameSession(Engine engine, PhoneSession phone)
    {
        Engine = engine;
        Phone = phone;
    }

    /// <summary>The folder of the content next to the program.</summary>
    public static string DefaultContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    public Engine Engine { get; }

    /// <summary>The simulated phone the services talk to.</summary>
    public PhoneSession Phone { get; }

    /// <summary>
    /// Starts a run on the calling thread, which becomes the engine's main thread. The first frame runs the scene's
    /// start sequence: installers, injection, then the start order of the game states.
    /// </summary>
    /// <param name="clock">The simulated clock for tests and headless runs, the real one for play.</param>
    /// <param name="saveFolder">Where the preferences (the saved progress among them) are kept.</param>
    /// <param name="contentFolder">The designer content; <see cref="DefaultContentFolder"/> when null.</param>
    /// <param name="phone">Settings of the simulated phone; defaults when null.</param>
    public static GameSession Start(IClock clock, string saveFolder, string? contentFolder = null, bool batchMode = true, PhoneStartupOptions? phone = null)
    {
        var content = contentFolder ?? DefaultContentFolder;
        // The scene names the game's classes; under a host other than this program (a test runner) their assembly
        // may not be loaded yet, and the content loader only sees loaded assemblies then.
        _ = typeof(Brannoc.Bootstrap).Assembly;
        var engine = new Engine(clock);
        PhoneSession? phoneSession = null;
        try
        {
            Resources.AddRoot(content);
            Preferences.Open(saveFolder);
            phoneSession = PhoneStartup.Start(engine, content, saveFolder, phone);
            ServicesStartup.Attach(engine, new ApplicationPaths(content, saveFolder, Path.GetTempPath(), content), batchMode);
            ContentLoader.RegisterScenes(engine.Scenes);
            engine.Scenes.LoadNow(0);
            return new GameSession(engine, phoneSession);
        }
        catch
        {
            phoneSession?.Dispose();
            Preferences.Close();
            engine.Dispose();
            throw;
        }
    }

    /// <summary>Writes the preferences to the disk and ends the engine.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Phone.Dispose();
        Preferences.Close();
        Engine.Dispose();
    }
}
