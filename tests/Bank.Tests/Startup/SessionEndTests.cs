/*
 * Ends a game session and looks at what is left in the process: service states, the preferences
 * file, static listeners and held engine objects. Started brings a session up to an initialized
 * Core, and the tests dispose it inside the test body. The checks therefore run before the class's
 * own Dispose resets the statics, which would otherwise hide what the session left behind.
 */
using Bank.Tests.Support;
using Brannoc;
using Kestle;
using Tavrin;

namespace Bank.Tests.Startup;

/// <summary>A session's end releases what it set, so that the next session in the process starts as the first did.</summary>
public sealed class SessionEndTests : IDisposable
{
    private const string StartOrderLine = "Service start order: ";

    private readonly string saveFolder = Path.Combine(Path.GetTempPath(), "bank-session-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log;

    public SessionEndTests()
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
    public void TheEndStopsEveryServiceWritesThePreferencesAndASecondSessionStartsCoreAgainAndReachesGameplay()
    {
        var heard = new List<string>();
        var services = new List<ICoreService>();
        IHostService firstHost;
        using (var first = Started())
        {
            firstHost = Core.Host!;
            // The services are collected while they still report themselves initialized, because
            // after the end there would be none to pick by that flag.
            Core.WillDeinitialize += () =>
            {
                heard.Add("will deinitialize");
                services.AddRange(Core.CoreInitializer.Services!.Select(s => s.ServiceInstance!).Where(s => s.IsInitialized));
            };
            // The flag goes into the text, so the expected "deinitialized False" also proves that
            // Core had finished deinitializing when the event came.
            Core.Deinitialized += () => heard.Add("deinitialized " + Core.IsDeinitializing);
        }

        Assert.Equal(["will deinitialize", "deinitialized False"], heard);
        // The count keeps the next check from passing on an empty list.
        Assert.Equal(14, services.Count);
        Assert.All(services, service => Assert.False(service.IsInitialized, service.GetType().Name));
        Assert.False(Preferences.IsOpen);
        Assert.Contains("\"saveKey\"", File.ReadAllText(Path.Combine(saveFolder, "preferences.json")));
        Assert.Null(Device.Java.JavaVm.Current);

        // Uses the same save folder and no static reset in between, so this start depends on the
        // first session's own cleanup.
        using var second = Started();
        Assert.True(Core.IsInitialized);
        Assert.NotSame(firstHost, Core.Host);
        // One capture spans both sessions, so two start-order lines mean one start of the services
        // for each.
        Assert.Equal(2, log.Messages(LogSeverity.Info).Count(m => m.StartsWith(StartOrderLine, StringComparison.Ordinal)));
        Assert.Equal(EGamestate.Gameplay, Bootstrap.GetCurrentGamestate());
        Assert.True(UIManager.GetUIScreen(EGamestate.Gameplay).screen!.ActiveSelf);
        Assert.Empty(log.Messages(LogSeverity.Warning));
        Assert.Empty(log.Messages(LogSeverity.Error));
        Assert.Empty(log.Messages(LogSeverity.Exception));
    }

    [Fact]
    public void AfterTheEndNoStaticOfTheProgramHasAListenerOrHoldsAnEngineObject()
    {
        // Five seconds of play give the game's systems time to subscribe and to store objects
        // before the end.
        using (var session = Started())
            session.Engine.StepSeconds(5);

        Assert.Empty(StaticFields.Listened(StaticFields.Program));
        Assert.Empty(StaticFields.HoldingObjects(_ => true, StaticFields.Program));
    }

    /// <summary>A session whose service framework has finished starting.</summary>
    private GameSession Started()
    {
        // The loop runs while Core reports that it is initializing, so one step is taken first.
        // After at most 600 more, the assertion fails a start that hangs.
        var session = GameSession.Start(new SimulatedClock(), saveFolder);
        session.Engine.Step();
        for (var frame = 0; Core.IsInitializing && frame < 600; frame++)
            session.Engine.Step();
        Assert.True(Core.IsInitialized);
        return session;
    }
}
