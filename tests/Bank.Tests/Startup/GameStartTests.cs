/*
 * Runs whole game sessions on a simulated clock and checks the way from loading to gameplay,
 * saving and restarting, and what a session leaves behind when it ends. The sessions share the
 * process's static state, so it is reset before and after each test, and a test that starts two
 * sessions ends the first before it starts the second. The save folder is what carries progress
 * from one session to the next. Started is the helper for tests that need the service framework
 * fully up, while the others step the engine themselves.
 */
using Bank.Tests.Support;
using Brannoc;
using Kestle;
using Tavrin;
using Velmora.Ostrel;

namespace Bank.Tests.Startup;

/// <summary>
/// The program's scene from src/Bank/content, started through its installers and the bootstrap; a session's end
/// releases what it set, so that the next session in the process starts as the first did.
/// </summary>
public sealed class GameStartTests : IDisposable
{
    private const string StartOrderLine = "Service start order: ";

    /// <summary>
    /// A new name for each test instance, so no test reads another's saved progress.
    /// </summary>
    private readonly string saveFolder = Path.Combine(Path.GetTempPath(), "bank-save-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log;

    public GameStartTests()
    {
        ProgramStatics.Reset();
        Debug.DefaultSink = null;
        // One capture lasts for the whole test, so with two sessions it holds the lines of both.
        log = Debug.Capture();
    }

    public void Dispose()
    {
        log.Dispose();
        ProgramStatics.Reset();
        // A session held by a using in the test has already ended here. Directory.Delete throws on
        // a missing folder, hence the check.
        if (Directory.Exists(saveFolder))
            Directory.Delete(saveFolder, recursive: true);
    }

    [Fact]
    public void TheSceneWalksFromLoadingToGameplayAndStartsTheAdsFacade()
    {
        using var session = GameSession.Start(new SimulatedClock(), saveFolder);
        session.Engine.StepFrames(2);

        Assert.Equal(EGamestate.Gameplay, Bootstrap.GetCurrentGamestate());
        Assert.Contains("State changed to Gameplay!", log.Messages(LogSeverity.Info));
        Assert.True(OstrelSDK.IsStarted);
        Assert.True(UIManager.GetUIScreen(EGamestate.Gameplay).screen!.ActiveSelf);
        Assert.False(UIManager.GetUIScreen(EGamestate.Loading).screen!.ActiveSelf);
        Assert.NotNull(VibrationsSystem.i);
        Assert.True(UIManager.GetUIScreen(EGamestate.FadingShared).screen!.ActiveSelf);
        Assert.Empty(log.Messages(LogSeverity.Error));
        Assert.Empty(log.Messages(LogSeverity.Exception));
    }

    [Fact]
    public void TheRuntimeRecordFollowsTheFader()
    {
        using var session = GameSession.Start(new SimulatedClock(), saveFolder);
        session.Engine.Step();
        var game = Bootstrap.GetSystem<PlayerGameData>().GameData;

        FadingScreenUI.i!.FadeIn(0.3f, UIManager.GetUIScreen(EGamestate.Pause));
        Assert.True(game.IsFading);
        // 0.4 s outlasts the 0.3 s fade, so the flag must have dropped by then.
        session.Engine.StepSeconds(0.4);

        Assert.False(game.IsFading);
    }

    [Fact]
    public void TheGameSavesAndARestartComesBackWithTheSavedProgress()
    {
        using (var session = GameSession.Start(new SimulatedClock(), saveFolder))
        {
            session.Engine.Step();
            var data = Bootstrap.GetSystem<PlayerGameData>();
            // A recognisable amount, looked for after the restart and again in the second session.
            data.PlayerData.ItemData[0] = 250;
            data.Save();
            // Leaves Gameplay first, so that finding Gameplay after the restart shows the state
            // was entered anew and not just kept.
            Bootstrap.ChangeGameState(EGamestate.Pause);
            Assert.Equal(EGamestate.Pause, Bootstrap.GetCurrentGamestate());

            Bootstrap.GameRestart(0);
            session.Engine.StepFrames(2);

            var restarted = Bootstrap.GetSystem<PlayerGameData>();
            // A different PlayerGameData object means the 250 below came through the save and not
            // from the old instance in memory.
            Assert.NotSame(data, restarted);
            Assert.Equal(250, restarted.PlayerData.ItemData[0]);
            Assert.Equal(EGamestate.Gameplay, Bootstrap.GetCurrentGamestate());
        }

        // A new run reads the progress back from the preferences file.
        ProgramStatics.Reset();
        // The same save folder as the first session, which the closing brace above has ended.
        using var next = GameSession.Start(new SimulatedClock(), saveFolder);
        next.Engine.Step();
        Assert.Equal(250, Bootstrap.GetSystem<PlayerGameData>().PlayerData.ItemData[0]);
    }

    [Fact]
    public void AfterARestartNoStaticEventOrSetOfTheGameHoldsAnObjectOfTheOldScene()
    {
        using var session = GameSession.Start(new SimulatedClock(), saveFolder);
        // Play runs on both sides of the restart, so what the game subscribes or collects during
        // play is covered as well as what it sets at start.
        session.Engine.StepSeconds(5);

        Bootstrap.GameRestart(0);
        session.Engine.StepSeconds(5);

        Assert.Empty(StaticFields.HoldingObjects(destroyed => !destroyed, typeof(Bootstrap).Assembly, typeof(OstrelSDK).Assembly));
    }

    [Fact]
    public void TheEndStopsEveryServiceWritesThePreferencesAndASecondSessionStartsCoreAgainAndReachesGameplay()
    {
        var heard = new List<string>();
        var services = new List<ICoreService>();
        // Declared outside the using block so that it can be compared with the second session's
        // host after the first has ended.
        IHostService firstHost;
        using (var first = Started())
        {
            firstHost = Core.Host!;
            Core.WillDeinitialize += () =>
            {
                heard.Add("will deinitialize");
                // Taken at the last moment before the shutdown, and only those still initialized:
                // the later check that each one is stopped would otherwise pass for a service that
                // had never started.
                services.AddRange(Core.CoreInitializer.Services!.Select(s => s.ServiceInstance!).Where(s => s.IsInitialized));
            };
            Core.Deinitialized += () => heard.Add("deinitialized " + Core.IsDeinitializing);
        }

        // The order counts, and so does the "False": by the time Deinitialized is raised, Core no
        // longer reports that it is deinitializing.
        Assert.Equal(["will deinitialize", "deinitialized False"], heard);
        // Guards the check below, since Assert.All passes on an empty list.
        Assert.Equal(15, services.Count);
        Assert.All(services, service => Assert.False(service.IsInitialized, service.GetType().Name));
        Assert.False(Preferences.IsOpen);
        Assert.Contains("\"saveKey\"", File.ReadAllText(Path.Combine(saveFolder, "preferences.json")));
        Assert.Null(Device.Java.JavaVm.Current);

        using var second = Started();
        Assert.True(Core.IsInitialized);
        Assert.NotSame(firstHost, Core.Host);
        // The log spans both sessions, so two lines mean that the service framework started once
        // in each rather than staying up from the first.
        Assert.Equal(2, log.Messages(LogSeverity.Info).Count(m => m.StartsWith(StartOrderLine, StringComparison.Ordinal)));
        Assert.Equal(EGamestate.Gameplay, Bootstrap.GetCurrentGamestate());
        Assert.True(UIManager.GetUIScreen(EGamestate.Gameplay).screen!.ActiveSelf);
        Assert.Empty(log.Messages(LogSeverity.Warning));
        Assert.Empty(log.Messages(LogSeverity.Error));
        Assert.Empty(log.Messages(LogSeverity.Exception));
    }

    [Fact]
    public void AStartThatFailsLeavesNothingSetAndTheNextStartSucceeds()
    {
        // The damaged copy lies inside the save folder, so Dispose removes it too and the real
        // content stays untouched.
        var broken = Path.Combine(saveFolder, "content");
        foreach (var file in Directory.EnumerateFiles(GameSession.DefaultContentFolder, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(broken, Path.GetRelativePath(GameSession.DefaultContentFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        // The array and the object are never closed, so the scene file cannot be parsed, while the
        // rest of the content is a faithful copy.
        File.WriteAllText(Path.Combine(broken, "Scenes", "Bank.json"), "{\"objects\": [");

        // Start throws before it returns a session, so the test has nothing to dispose and the
        // clean-up must have happened inside Start.
        Assert.Throws<ContentException>(() => GameSession.Start(new SimulatedClock(), saveFolder, broken));

        Assert.False(Preferences.IsOpen);
        // Starts from the default content with no reset of the statics in between, so anything the
        // failed start had left set would get in its way.
        using var session = Started();
        Assert.Equal(EGamestate.Gameplay, Bootstrap.GetCurrentGamestate());
        Assert.Empty(log.Messages(LogSeverity.Error));
    }

    [Fact]
    public void AfterTheEndNoStaticOfTheProgramHasAListenerOrHoldsAnEngineObject()
    {
        // The session ends with this statement, and no reset follows before the checks, so they
        // see what its own end left behind.
        using (var session = Started())
            session.Engine.StepSeconds(5);

        Assert.Empty(StaticFields.Listened(StaticFields.Program));
        Assert.Empty(StaticFields.HoldingObjects(_ => true, StaticFields.Program));
    }

    /// <summary>A session whose service framework has finished starting.</summary>
    private GameSession Started()
    {
        var session = GameSession.Start(new SimulatedClock(), saveFolder);
        session.Engine.Step();
        // Steps until the framework is done, for 600 frames at most: a start that hangs then fails
        // at the assert below instead of looping for ever.
        for (var frame = 0; Core.IsInitializing && frame < 600; frame++)
            session.Engine.Step();
        Assert.True(Core.IsInitialized);
        return session;
    }
}
