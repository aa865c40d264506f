using System.Collections;
using System.Reflection;
using Bank.Tests.Support;
using Brannoc;
using Kestle;
using Velmora.Ostrel;

namespace Bank.Tests.Startup;

/// <summary>The program's scene from src/Bank/content, started through its installers and the bootstrap.</summary>
public sealed class GameStartTests : IDisposable
{
    private readonly string saveFolder = Path.Combine(Path.GetTempPath(), "bank-save-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log;

    public GameStartTests()
    {
        ProgramStatics.Reset();
        Debug.DefaultSink = null;
        log = Debug.Capture();
    }

    public void Dispose()
    {
        log.Dispose();
        ProgramStatics.Reset();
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
            data.PlayerData.ItemData[0] = 250;
            data.Save();
            Bootstrap.ChangeGameState(EGamestate.Pause);
            Assert.Equal(EGamestate.Pause, Bootstrap.GetCurrentGamestate());

            Bootstrap.GameRestart(0);
            session.Engine.StepFrames(2);

            var restarted = Bootstrap.GetSystem<PlayerGameData>();
            Assert.NotSame(data, restarted);
            Assert.Equal(250, restarted.PlayerData.ItemData[0]);
            Assert.Equal(EGamestate.Gameplay, Bootstrap.GetCurrentGamestate());
        }

        // A new run reads the progress back from the preferences file.
        ProgramStatics.Reset();
        using var next = GameSession.Start(new SimulatedClock(), saveFolder);
        next.Engine.Step();
        Assert.Equal(250, Bootstrap.GetSystem<PlayerGameData>().PlayerData.ItemData[0]);
    }

    [Fact]
    public void AfterARestartNoStaticEventOrSetOfTheGameHoldsAnObjectOfTheOldScene()
    {
        using var session = GameSession.Start(new SimulatedClock(), saveFolder);
        session.Engine.StepSeconds(5);

        Bootstrap.GameRestart(0);
        session.Engine.StepSeconds(5);

        Assert.Empty(StaleStatics(typeof(Bootstrap).Assembly, typeof(OstrelSDK).Assembly));
    }

    /// <summary>Static delegates whose targets, and static collections or fields whose objects, were destroyed.</summary>
    private static List<string> StaleStatics(params Assembly[] assemblies)
    {
        var stale = new List<string>();
        foreach (var type in assemblies.SelectMany(a => a.GetTypes()).Where(t => !t.ContainsGenericParameters))
        {
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                var name = $"{type.Name}.{field.Name}";
                switch (field.GetValue(null))
                {
                    case Delegate handlers:
                        stale.AddRange(handlers.GetInvocationList()
                            .Where(h => h.Target is EngineObject target && !target)
                            .Select(h => $"{name} calls {h.Method.DeclaringType?.Name}.{h.Method.Name}"));
                        break;
                    case EngineObject single when !single:
                        stale.Add($"{name} is destroyed");
                        break;
                    case IEnumerable items and not string:
                        if (items.OfType<EngineObject>().Any(item => !item))
                            stale.Add($"{name} holds a destroyed object");
                        break;
                }
            }
        }
        return stale;
    }
}
