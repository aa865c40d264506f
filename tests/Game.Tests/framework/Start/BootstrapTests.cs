/*
 * Tests the static Bootstrap around a whole scene: looking up systems, save and state requests,
 * and the restart. Most tests start a scene that goes from Loading to Gameplay, with one system in
 * each state, and then call Bootstrap. A restart disposes, saves and clears pools at once, while
 * the new scene arrives only after further frames. Bootstrap outlives the scene, so several tests
 * check that nothing of the old scene still listens.
 */
using Brannoc;
using Brannoc.Pooling;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Framework.Start;

public sealed class BootstrapTests : GameTest
{
    /// <summary>
    /// Loading may go only to Gameplay, and Gameplay may go nowhere, so any request after the start
    /// is refused. Tests below rely on that refusal.
    /// </summary>
    private static TestScene LoadingThenGameplay()
    {
        var scene = new TestScene();
        scene.StartOrder.Add(EGamestate.Gameplay);
        scene.State(EGamestate.Loading, typeof(SystemA)).Allow(EGamestate.Gameplay);
        scene.State(EGamestate.Gameplay, typeof(SystemB));
        return scene;
    }

    [Fact]
    public void GetSystemFindsOnlyTheExactRegisteredClass()
    {
        LoadingThenGameplay().Start(Engine);

        Assert.IsType<SystemA>(Bootstrap.GetSystem<SystemA>());
        var missing = Assert.Throws<KeyNotFoundException>(() => Bootstrap.GetSystem<SystemC>());
        Assert.Contains("SystemC", missing.Message);
    }

    [Fact]
    public void RequestsWithoutListenersDoNothing()
    {
        // No scene has been started, so both requests find no listener: nothing is saved and the
        // state stays at its default.
        Bootstrap.SaveGame();
        Bootstrap.ChangeGameState(EGamestate.Gameplay);

        Assert.False(Preferences.HasKey(PlayerDataInstaller.SaveKey));
        Assert.Equal(default, Bootstrap.GetCurrentGamestate());
    }

    [Fact]
    public void GameRestartDisposesSavesClearsPoolsAndReloadsWithTheNewScenesRecords()
    {
        LoadingThenGameplay().Start(Engine);
        var oldSystem = Bootstrap.GetSystem<SystemB>();
        oldSystem.Player.CurrentBank = 3;
        var template = new GameObject("Coin");
        PoolingSystem.InitPool(template, 2, dontDestroy: false, poolBackTime: 0);
        // Drops the calls recorded during the start, leaving only what the restart causes.
        RecordingSystem.Calls.Clear();

        Bootstrap.GameRestart(0);
        // These checks come before any step: disposal in state order, the save and the pool
        // clearing all happen inside GameRestart.
        Assert.Equal(["SystemA.OnDispose", "SystemB.OnDispose"], RecordingSystem.Calls);
        Assert.Contains("\"CurrentBank\":3", Preferences.GetString(PlayerDataInstaller.SaveKey));
        Assert.False(PoolingSystem.HasPool("Coin"));

        Engine.StepFrames(2);
        var newSystem = Bootstrap.GetSystem<SystemB>();
        Assert.NotSame(oldSystem, newSystem);
        Assert.NotSame(oldSystem.Player, newSystem.Player);
        Assert.NotSame(oldSystem.Game, newSystem.Game);
        // The player record is a new object, so the 3 can only have come through the saved
        // preferences.
        Assert.Equal(3, newSystem.Player.CurrentBank);
        // The old records stay in the list, ahead of the new ones.
        Assert.Equal(6, Bootstrap.ItemsToInject.Count); // player, services and runtime record of each scene
        Assert.Equal(EGamestate.Gameplay, Bootstrap.GetCurrentGamestate());
    }

    [Fact]
    public void AfterARestartOnlyTheNewSceneListens()
    {
        LoadingThenGameplay().Start(Engine);
        var oldPlayer = Bootstrap.GetSystem<SystemB>().Player;
        Bootstrap.GameRestart(0);
        Engine.StepFrames(2);
        // Changes the old scene's record after the restart. If that scene still listened, the save
        // below would write this 9.
        oldPlayer.CurrentBank = 9;
        Log.Clear();

        Bootstrap.SaveGame();
        Bootstrap.ChangeGameState(EGamestate.Gameplay);

        Assert.DoesNotContain("\"CurrentBank\":9", Preferences.GetString(PlayerDataInstaller.SaveKey));
        // Exactly one error is expected: a listener left from the old scene would report the
        // refusal a second time.
        Assert.Equal(["Not allowed transition from Gameplay to Gameplay!"], Log.Messages(LogSeverity.Error));
    }

    [Fact]
    public void ClassWideSetsStartEmptyInANewScene()
    {
        // The set is made and filled before the scene exists, and starting the scene is enough to
        // empty it.
        var set = new ClassWideSet<string> { "stale" };
        LoadingThenGameplay().Start(Engine);

        Assert.Empty(set);
    }

    [Fact]
    public void TheLastStateIsZeroUntilTheFirstChangeRequest()
    {
        var seen = new List<EGamestate>();
        var scene = LoadingThenGameplay();
        scene.Start(Engine);
        Assert.Equal(default, Bootstrap.GetLastGamestate());

        Bootstrap.OnStateChangedEvent += _ => seen.Add(Bootstrap.GetLastGamestate());
        // The scene has no Pause state, yet the request still raises the event, and by then the
        // last state is already Gameplay.
        Bootstrap.ChangeGameState(EGamestate.Pause);

        Assert.Equal([EGamestate.Gameplay], seen);
    }
}
