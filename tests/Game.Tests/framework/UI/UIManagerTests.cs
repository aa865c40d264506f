/*
 * Checks how UIManager registers screens, opens and closes them, and how state changes drive it.
 * Most tests start the scene from SceneWithScreens, whose start order ends in Gameplay, and then
 * ask the static UIManager which screens are open. The helper classes at the end count
 * subscriptions, stand for an unregistered screen, and note what a system sees during OnInit.
 */
using Brannoc;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Framework.UI;

public sealed class UIManagerTests : GameTest
{
    private static bool IsOpen(EGamestate type) => UIManager.GetUIScreen(type).screen!.ActiveSelf;

    /// <summary>
    /// Gives Gameplay an extra screen of its own plus one from a begin and one from an end
    /// sub-state, so the tests can tell the three apart. The caller still has to start the scene.
    /// </summary>
    private TestScene SceneWithScreens()
    {
        var scene = new TestScene();
        scene.State(EGamestate.Loading).Allow(EGamestate.Gameplay);
        scene.State(EGamestate.Gameplay, typeof(ScreenSystem))
            .WithBegin(EGamestate.Common).WithEnd(EGamestate.Shared).WithScreens(EGamestate.Missions);
        scene.State(EGamestate.Common).WithScreens(EGamestate.Settings);
        scene.State(EGamestate.Shared).WithScreens(EGamestate.Boosts);
        scene.Screen(EGamestate.Loading).Screen(EGamestate.Gameplay, typeof(CountingScreen))
            .Screen(EGamestate.Missions).Screen(EGamestate.Settings).Screen(EGamestate.Boosts);
        scene.StartOrder.Add(EGamestate.Gameplay);
        return scene;
    }

    [Fact]
    public void ActivationOpensTheStatesScreenAndTheExtraScreensOfItselfAndItsEndSubStates()
    {
        SceneWithScreens().Start(Engine);

        Assert.True(IsOpen(EGamestate.Gameplay));
        Assert.True(IsOpen(EGamestate.Missions));
        Assert.True(IsOpen(EGamestate.Boosts));
        // The begin sub-state's screen opened first, then the state's own screen closed everything.
        Assert.False(IsOpen(EGamestate.Settings));
        Assert.False(IsOpen(EGamestate.Loading));
    }

    [Fact]
    public void OpeningAScreenClosesEveryOtherOneIncludingExtraScreens()
    {
        SceneWithScreens().Start(Engine);

        UIManager.OpenScreen(EGamestate.Loading);
        Assert.Equal([true, false, false, false], new[] { EGamestate.Loading, EGamestate.Gameplay, EGamestate.Missions, EGamestate.Boosts }.Select(IsOpen));

        // Common has no screen of its own, yet opening it is no error and still closes the others.
        // The look-ups tested further down do throw for a missing screen.
        UIManager.OpenScreen(EGamestate.Common);
        Assert.False(IsOpen(EGamestate.Loading));
    }

    [Fact]
    public void ScreensAreSubscribedOnceAndReachableByStateAndDerivedClass()
    {
        SceneWithScreens().Start(Engine);

        var counting = UIManager.GetUIScreen<CountingScreen>();
        Assert.Equal(1, counting.Subscriptions);
        // The system already had its screen when OnInit ran, so screens are registered and
        // assigned before the first systems are initialized.
        Assert.Same(counting, Bootstrap.GetSystem<ScreenSystem>().ScreenAtInit);
        Assert.Same(counting, UIManager.GetUIScreen(EGamestate.Gameplay));
        // Look-up by class works for derived classes. Plain UIScreen is not a usable key, although
        // several registered screens are of exactly that class.
        Assert.Throws<KeyNotFoundException>(() => UIManager.GetUIScreen<UIScreen>());
    }

    [Fact]
    public void LookUpsOfMissingScreensFail()
    {
        SceneWithScreens().Start(Engine);

        Assert.Throws<KeyNotFoundException>(() => UIManager.OpenScreenAdditionaly(EGamestate.Pause));
        Assert.Throws<KeyNotFoundException>(() => UIManager.CloseScreen(EGamestate.Pause));
        Assert.Throws<KeyNotFoundException>(() => UIManager.GetUIScreen(EGamestate.Pause));
        Assert.Throws<KeyNotFoundException>(() => UIManager.GetUIScreen<OtherScreen>());
    }

    [Fact]
    public void TwoScreensOfOneStateAbortTheRegistrationBeforeAnySubscription()
    {
        var scene = new TestScene();
        scene.State(EGamestate.Loading);
        // The counting screen is listed before its duplicate. Its zero subscriptions below show
        // that the check for duplicates comes before any Subscribe call.
        scene.Screen(EGamestate.Gameplay, typeof(CountingScreen)).Screen(EGamestate.Gameplay);
        scene.Start(Engine);

        Assert.Contains(Errors, e => e.Contains("Two screens for the state Gameplay"));
        Assert.All(EngineObject.FindObjectsByType<CountingScreen>(), s => Assert.Equal(0, s.Subscriptions));
        Assert.Throws<KeyNotFoundException>(() => UIManager.GetUIScreen(EGamestate.Gameplay));
    }

    [Fact]
    public void OpeningAndClosingToggleTheirElementLists()
    {
        var hidden = new GameObject("Joystick");
        var shown = new GameObject("Hint");
        var screenObject = new GameObject("Screen");
        // Kept inactive so that adding the component does not start it before its fields are set.
        // With getScreenFromChild off, the root assigned by hand is used.
        screenObject.SetActive(false);
        var screen = screenObject.AddComponent<UIScreen>();
        screen.getScreenFromChild = false;
        screen.screen = new GameObject("Root");
        screen.elementsToHideOnOpen = [hidden];
        screen.elementsToShowOnHide = [shown];
        shown.SetActive(false);

        screen.Open();
        // Opening hides the first list and leaves the second alone; that one is switched on by
        // Close, as the next check shows.
        Assert.Equal((false, false, true), (hidden.ActiveSelf, shown.ActiveSelf, screen.screen.ActiveSelf));
        screen.Close();
        Assert.Equal((true, false), (shown.ActiveSelf, screen.screen.ActiveSelf));
    }
}

public sealed class CountingScreen : UIScreen
{
    /// <summary>
    /// Counts Subscribe calls, which makes both a repeated and a premature subscription visible.
    /// </summary>
    public int Subscriptions { get; private set; }

    public override void Subscribe() => Subscriptions++;
}

/// <summary>
/// Not placed in any scene here, so a look-up by this class has to fail.
/// </summary>
public sealed class OtherScreen : UIScreen;

public sealed class ScreenSystem : GameSystemWithScreen<CountingScreen>, IIniting
{
    public CountingScreen? ScreenAtInit { get; private set; }

    /// <summary>
    /// Keeps the reference as it was at init time; reading the screen later would not show whether
    /// it had been assigned early enough.
    /// </summary>
    public void OnInit() => ScreenAtInit = screen;
}
