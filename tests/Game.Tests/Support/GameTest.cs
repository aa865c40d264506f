using Brannoc;
using Kestle;
using Microsoft.Extensions.Time.Testing;
using Velmora.Ostrel;

namespace Game.Tests.Support;

/// <summary>
/// Base of game tests: a fresh engine on a 60 Hz simulated clock, preferences in a temporary folder, a fixed
/// calendar clock, a seeded random generator, a log capture, and every static of the game reset.
/// </summary>
public abstract class GameTest : IDisposable
{
    /// <summary>The calendar time every test starts at.</summary>
    public static readonly DateTimeOffset StartDate = new(2024, 5, 17, 9, 30, 0, TimeSpan.Zero);

    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "game-tests-" + Guid.NewGuid().ToString("N"));

    protected GameTest()
    {
        ResetStatics();
        Clock = new SimulatedClock(1.0 / 60.0);
        Engine = new Engine(Clock);
        Calendar = new FakeTimeProvider(StartDate);
        WallClock.Source = Calendar;
        GameRandom.InitState(1234);
        Preferences.Open(dataFolder, new PreferenceStoreOptions { TimeProvider = new FakeTimeProvider(StartDate) });
        Log = Debug.Capture();
        Debug.DefaultSink = null;
    }

    protected SimulatedClock Clock { get; }

    protected Engine Engine { get; }

    protected FakeTimeProvider Calendar { get; }

    protected LogCapture Log { get; }

    /// <summary>Error and exception messages logged so far.</summary>
    protected IReadOnlyList<string> Errors =>
        [.. Log.Messages(LogSeverity.Error), .. Log.Messages(LogSeverity.Exception)];

    public virtual void Dispose()
    {
        TearDownObjects();
        Log.Dispose();
        Debug.Reset();
        Engine.Dispose();
        Preferences.Close();
        ResetStatics();
        WallClock.Reset();
        if (Directory.Exists(dataFolder))
            Directory.Delete(dataFolder, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Destroys every object, so components leave the static events they joined.</summary>
    private void TearDownObjects()
    {
        var scenes = new List<Scene>(Engine.Scenes.Loaded) { Engine.Scenes.Persistent };
        foreach (var scene in scenes)
        {
            foreach (var root in scene.GetRootGameObjects())
                EngineObject.DestroyImmediate(root);
        }
    }

    private static void ResetStatics()
    {
        GameStatics.Reset();
        RecordingSystem.Calls.Clear();
        OstrelSDK.Reset();
        Haptics.Reset();
        Resources.Reset();
    }
}
