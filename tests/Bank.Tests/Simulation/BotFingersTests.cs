using System.Numerics;
using System.Reflection;
using Bank.Simulation;
using Bank.Tests.Support;
using Brannoc;
using Kestle;

namespace Bank.Tests.Simulation;

/// <summary>
/// The bot's fingers on the program's scene: each has an id of its own, so one errand's touch never moves or ends
/// another's, and a tap left down by an errand that lost the player to a higher one does not rest on the screen.
/// </summary>
public sealed class BotFingersTests : LoadedGameTest
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    [Fact]
    public void EveryFingerOfTheBotHasAnIdOfItsOwn()
    {
        using var progression = new ProgressionErrand();
        var bot = new SimulationBot(BotErrands.Standard(progression));

        var ids = new List<int>();
        CollectFingerIds(bot, ids, new HashSet<object>(ReferenceEqualityComparer.Instance));

        // The joystick thumb, each errand's taps and holds: far more than one finger, and no id twice.
        Assert.True(ids.Count > BotErrands.Standard(progression).Length, $"{ids.Count} fingers found");
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.All(ids, id => Assert.True(id >= BotFingers.First));
    }

    [Fact]
    public void ATapBesideTheHeldJoystickLeavesTheJoystickHeld()
    {
        var stick = new SceneSingleton<CustomJoystick>().Get()!;
        var thumb = new JoystickFinger();
        var tap = new ScreenTap();
        for (var frame = 0; frame < 10; frame++)
        {
            thumb.Steer(Vector2.UnitY);
            Session.Engine.Step();
        }
        Assert.True(stick.IsPressed);

        var button = ShopSystem.i!.Screen.shopButton!;
        for (var frame = 0; frame < 4; frame++)
        {
            thumb.Steer(Vector2.UnitY);
            tap.Step(button);
            Session.Engine.Step();
        }
        thumb.Steer(Vector2.UnitY);
        Session.Engine.Step();

        // The tap went down and up beside the thumb; the thumb's touch is the only one left, still held.
        Assert.False(tap.IsDown);
        Assert.True(stick.IsPressed);
        var touch = Assert.Single(Enumerable.Range(0, Input.TouchCount).Select(Input.GetTouch));
        Assert.False(touch.IsEnding);
    }

    [Fact]
    public void ATapLeftDownWhenAMinigameTakesThePlayerIsLiftedAndTheMinigameIsPlayed()
    {
        Bootstrap.GetSystem<PlayerGameData>().PlayerData.TutorialStage = 5;
        var launcher = Bootstrap.GetSystem<MinigamesSystem>();
        var claimed = 0;
        MinigamesSystem.OnRewardClaimed += (_, _) => claimed++;
        var tapper = new TapOnce(ShopSystem.i!.Screen.shopButton!);
        var bot = new SimulationBot(new MinigameErrand(), new CountingSafesErrand(), tapper);

        bot.Act();
        Assert.True(tapper.Tap.IsDown);
        // The stack fills in the frame of the tap: the counting minigame takes the player before the tap's lift.
        launcher.LaunchMinigame(EGamestate.CountingMinigame, isForced: true);
        Session.Engine.Step();
        for (var frame = 0; frame < 60 * 120 && claimed == 0; frame++)
        {
            bot.Act();
            Session.Engine.Step();
            Assert.False(tapper.Tap.IsDown && frame > 0, "the tap rests on the screen under the minigame");
        }

        Assert.Equal(1, claimed);
        Assert.Empty(Log.Messages(LogSeverity.Exception));
    }

    private static void CollectFingerIds(object node, List<int> ids, HashSet<object> seen)
    {
        if (!seen.Add(node))
            return;
        for (var type = node.GetType(); type is not null && type != typeof(object); type = type.BaseType)
        {
            foreach (var field in type.GetFields(Fields | BindingFlags.DeclaredOnly))
            {
                var value = field.GetValue(node);
                if (field.Name == "fingerId" && value is int id)
                    ids.Add(id);
                else if (value is System.Collections.IEnumerable items and not string && field.FieldType.Namespace?.StartsWith("System", StringComparison.Ordinal) == true)
                {
                    foreach (var item in items)
                        if (item is not null && item.GetType().Namespace == typeof(SimulationBot).Namespace)
                            CollectFingerIds(item, ids, seen);
                }
                else if (value is not null && value.GetType().Namespace == typeof(SimulationBot).Namespace)
                    CollectFingerIds(value, ids, seen);
            }
        }
    }

    /// <summary>Taps a button once on arrival, wherever the player stands, then wants nothing more.</summary>
    private sealed class TapOnce(Button button) : IBotErrand
    {
        private bool tapped;

        public ScreenTap Tap { get; } = new();

        public int Priority => 0;

        public string Goal => "tapping once";

        public bool Wants(BotFloor floor, out Vector3 target, out float reach)
        {
            target = floor.Player.Position;
            reach = float.PositiveInfinity;
            return !tapped || Tap.IsDown;
        }

        public void Arrived(BotFloor floor)
        {
            tapped = true;
            Tap.Step(button);
        }
    }
}
