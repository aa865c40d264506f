using Bank.Simulation;
using Bank.Tests.Support;
using Brannoc;
using Kestle;

namespace Bank.Tests.Simulation;

/// <summary>
/// The skins list covers the joystick while it is open, so a list the bot cannot shut leaves the player standing
/// wherever it was (in an upgrade zone, with its panel open for good).
/// </summary>
public sealed class SkinsErrandTests : LoadedGameTest
{
    [Fact]
    public void AListWhoseCloseButtonLiesOverALoanBubbleIsShutAndTheJoystickFreed()
    {
        var list = new SceneSingleton<SkinsPanelUI>().Get()!;
        var stick = new SceneSingleton<CustomJoystick>().Get()!;
        list.Open();
        Session.Engine.Step();
        var close = list.closeButton!;
        var closeAt = UIGeometry.ScreenRect(close.RectTransform).Center;
        // A loan desk's count-down bubble follows its desk on the screen: here it lies under the close button, as it
        // does with the player at the first upgrade zone of the second bank, and the list takes the tap.
        var template = Bootstrap.GetSystem<LoansSystem>().cooldownTemplate!;
        var bubble = EngineObject.Instantiate(template, new SceneSingleton<LoansScreenUI>().Get()!.GetTimersHolder());
        bubble.SetActive(true);
        bubble.Transform.Position = new System.Numerics.Vector3(closeAt.X, closeAt.Y, bubble.Transform.Position.Z);
        Session.Engine.Step();
        Assert.True(TopButton.IsUnder(close, closeAt), "the fixture's bubble covers the close button");
        var closeTaps = 0;
        close.OnClick.AddListener(() => closeTaps++);
        Assert.False(IsJoystickOnTop(stick), "the open list does not cover the joystick");

        var bot = new SimulationBot(new SkinsErrand());
        for (var frame = 0; frame < 60 * 5 && list.IsOpen(); frame++)
        {
            bot.Act();
            Session.Engine.Step();
        }

        Assert.False(list.IsOpen());
        Assert.Equal(1, closeTaps);
        Assert.True(IsJoystickOnTop(stick));
        Assert.Empty(Log.Messages(LogSeverity.Exception));
    }

    private static bool IsJoystickOnTop(CustomJoystick stick) =>
        UIGraphics.Raycast(UIGeometry.ScreenRect(UIGeometry.RectTransformOf(stick.GameObject)).Center) is { } hit && hit.GameObject == stick.GameObject;
}
