/*
 * Tests who gets the debug button and its money grant: a development build, a release build, and a
 * build where the remote key decides. A test sets the engine flag and overrideRemote before it
 * starts the floor, since ConfigureScene hands the field on to DebugSystem during setup.
 */
using Brannoc;
using Game.Tests.Floor.Support;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Monetisation;

public sealed class DebugScreenTests : FloorTest
{
    private DebugScreenUI Screen => UIManager.GetUIScreen<DebugScreenUI>();

    /// <summary>
    /// While true, the button shows with no remote configuration running; the theory sets it to
    /// false so that TESTER_GUI_ON decides.
    /// </summary>
    private bool overrideRemote = true;

    private int Money => Player.ItemData[(int)ItemType.Salary];

    [Fact]
    public void OnlyADevelopmentBuildShowsTheButtonAndItsMoneyButtonAddsExactlyAThousand()
    {
        Engine.IsDevelopmentBuild = true;
        Start();
        // If the multiplier reached this credit, the balance would be three times MoneyAmount.
        Game.IncomeModifier = 3f;
        Assert.True(Screen.IsButtonShown);

        Screen.debugButton!.Press();
        Screen.moneyButton!.Press();

        Assert.Equal(DebugSystem.MoneyAmount, Money);
        Assert.Equal(HapticPattern.Success, Haptics.LastPattern);
    }

    [Fact]
    public void AReleaseBuildHasNoButtonAndCreditsNothing()
    {
        Start();

        // Calls the system directly, as there is no button to press: the refusal has to sit in
        // AddMoney, not only in the screen.
        Bootstrap.GetSystem<DebugSystem>().AddMoney();

        Assert.False(Screen.IsButtonShown);
        Assert.Equal(0, Money);
    }

    /// <summary>
    /// "1.0.0" equals the running version and shows the button; "0.9" does not, and keeps it hidden
    /// even in a development build.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", true)]
    [InlineData("0.9", false)]
    public void TheRemoteKeyShowsTheButtonOnlyForTheRunningVersion(string remoteValue, bool shown)
    {
        Engine.IsDevelopmentBuild = true;
        overrideRemote = false;
        FakeRemoteConfig.Start();
        StartFloor(typeof(MonetisationFloorLinks), typeof(DebugSystem));

        FakeRemoteConfig.Instance.Succeed(("TESTER_GUI_ON", remoteValue));

        Assert.Equal(shown, Screen.IsButtonShown);
    }

    private void Start() => StartFloor(typeof(MonetisationFloorLinks), typeof(DebugSystem));

    protected override void ConfigureScene(TestScene scene, StateSpec gameplay)
    {
        scene.Screen(EGamestate.Debug, typeof(DebugScreenUI), screen =>
        {
            var debug = (DebugScreenUI)screen;
            var root = debug.Transform.GetChild(0);
            debug.debugButton = UiParts.MakeButton("Debug", UiParts.Element("Button Panel", root));
            debug.mainPanel = UiParts.Element("Panel", root);
            debug.moneyButton = UiParts.MakeButton("Money", debug.mainPanel);
        });
        gameplay.WithScreens(EGamestate.Debug);
        // The lambda reads overrideRemote when it runs, not here, and Single throws unless exactly
        // one DebugSystem exists.
        scene.Extra = () => EngineObject.FindObjectsByType<DebugSystem>(true).Single().overrideRemoteAndEnable = overrideRemote;
    }
}
