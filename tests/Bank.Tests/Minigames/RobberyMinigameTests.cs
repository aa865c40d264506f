/*
 * Plays the robbery minigame by tapping three alarm buttons, where a tap counts while the bandit
 * looks away. Two tests enter it by raising the repelled-robbery event and tap by hand: one
 * follows the rules of a single play to its reward, the other checks that a second play starts
 * from the same hall. The third hands the input to the simulation bot in either bank. The tutorial
 * stage must be set and the gates opened before the event is raised, and the reward panel must be
 * up before it is claimed.
 */
using System.Numerics;
using Bank.Simulation;
using Bank.Tests.Support;
using Brannoc;
using Kestle;

namespace Bank.Tests.Minigames;

/// <summary>The robbery minigame of the program's scene, launched by a repelled robbery and played through the input feed.</summary>
public sealed class RobberyMinigameTests : LoadedGameTest
{
    private const int Finger = 5;

    private PlayerData Player => Bootstrap.GetSystem<PlayerGameData>().PlayerData;

    private static MinigamesSystem Launcher => Bootstrap.GetSystem<MinigamesSystem>();

    private static RobberyMinigame Minigame => Bootstrap.GetSystem<RobberyMinigame>();

    private static MinigamesScreenUI Screen => UIManager.GetUIScreen<MinigamesScreenUI>();

    [Fact]
    public void OnlyPressesWhileTheBanditLooksAwayCountAndThreeDifferentButtonsEndThePlayAndRestartTheRobberyCooldown()
    {
        RepelARobbery();
        var ends = 0;
        // The handler counts calls, so the later checks can tell an end that has not come yet from
        // one that came twice.
        RobberyMinigame.OnRobberyMinigameEnds += () => ends++;
        var alarm = Minigame.Alarm;

        // While he watches, a tap on a button does nothing but hide the pointer.
        Session.Engine.StepSeconds(0.2);
        Assert.True(alarm.IsLooking);
        Tap(0);
        Session.Engine.StepSeconds(0.5);
        Assert.Equal(0, alarm.PressedCount);
        Assert.Equal("alarm_button_locked", Look(0));
        Assert.True(Minigame.UI.IsTutorialHidden);

        WaitForLookAway();
        Assert.Equal("alarm_button_free", Look(0));
        Tap(0);
        Session.Engine.StepSeconds(0.5);
        Assert.Equal(1, alarm.PressedCount);
        Assert.True(alarm.IsLooking);
        // A counted button keeps its pressed look while he watches, whereas the others go back to
        // locked.
        Assert.Equal(("alarm_button_pressed", "alarm_button_locked"), (Look(0), Look(1)));

        // The same button in the next look-away turns him back but counts once.
        WaitForLookAway();
        Tap(0);
        Session.Engine.StepSeconds(0.5);
        Assert.Equal(1, alarm.PressedCount);
        Assert.True(alarm.IsLooking);

        WaitForLookAway();
        // Button 2 goes before button 1 to show that the order of the buttons does not matter.
        Tap(2);
        WaitForLookAway();
        Tap(1);
        Session.Engine.StepSeconds(0.5);
        Assert.True(Minigame.IsComplete);
        // Completing the alarm does not raise the end event at once; it follows during the 3 s
        // stepped below.
        Assert.Equal(0, ends);
        Assert.True(Minigame.clientAnimators[0].GetBool("IsScared"));

        // Taps after the alarm are ignored; 3 s after it the robbery cooldown restarts and the reward panel comes up.
        Tap(0);
        Session.Engine.StepSeconds(3);
        Assert.Equal(1, ends);
        var robbery = Bootstrap.GetSystem<RobberySystem>();
        // The delay is a point on the game clock, so subtracting the present time gives what is
        // left. A restart 0.5 s ago leaves the cooldown less 0.5, which is inside the range.
        Assert.InRange(Bootstrap.GetSystem<PlayerGameData>().GameData.NextRobberyDelay - Time.TimeSinceStart, robbery.robberyCooldown - 3.5f, robbery.robberyCooldown);
        Assert.True(Screen.IsScreenShown);
        Assert.Equal(3, alarm.PressedCount);
        Assert.True(Vector3.Distance(Minigame.guardPoint!.Position, Minigame.guardTransform!.Position) < 0.01f);

        Claim();
        Assert.Equal(EGamestate.Gameplay, Bootstrap.GetCurrentGamestate());
        Assert.Empty(Log.Messages(LogSeverity.Exception));
        Assert.DoesNotContain(Log.Messages(LogSeverity.Warning), m => m.Contains("Parameter", StringComparison.Ordinal));
    }

    [Fact]
    public void TheNextPlayPutsTheHallBackAndShowsThePointerAgain()
    {
        RepelARobbery();
        var bandit = Minigame.banditTransform!;
        // Taken before the play moves anyone, as the positions the second play must restore.
        var (banditAt, guardAt) = (bandit.LocalPosition, Minigame.guardTransform!.LocalPosition);
        Tap(1);
        PressAll();
        // The reward panel comes up about 3 s after the alarm, and Claim does not wait for it.
        Session.Engine.StepSeconds(3.5);
        Claim();
        // Proves that the play moved the bandit; otherwise the equality after the relaunch would
        // show nothing.
        Assert.NotEqual(banditAt, bandit.LocalPosition);

        // The debug launch starts the minigame named in this field, so it is set first; this path
        // needs no second robbery.
        Launcher.debugMinigame = EGamestate.RobberyMinigame;
        Launcher.DebugLaunchMinigame();
        Session.Engine.StepSeconds(1.5);

        Assert.Equal(EGamestate.RobberyMinigame, Bootstrap.GetCurrentGamestate());
        Assert.Equal((0, false), (Minigame.Alarm.PressedCount, Minigame.IsComplete));
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal("alarm_button_locked", Look(i)));
        Assert.Equal((banditAt, guardAt), (bandit.LocalPosition, Minigame.guardTransform.LocalPosition));
        Assert.False(Minigame.clientAnimators[0].GetBool("IsScared"));
        // The pointer came back and a tap within its first 2 s leaves it.
        Assert.False(Minigame.UI.IsTutorialHidden);
        Tap(1);
        Assert.False(Minigame.UI.IsTutorialHidden);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBotSoundsTheAlarmThroughTheInputFeedAndTakesTheRewardInEitherBank(bool secondBank)
    {
        if (secondBank)
            MoveToTheSecondBank();
        Player.TutorialStage = 5;
        WaitForOpenGates();
        var claimed = new List<(EGamestate, int)>();
        MinigamesSystem.OnRewardClaimed += (state, reward) => claimed.Add((state, reward));
        var errand = new RobberyMinigameErrand();
        // The robbery errand is kept in a variable so that its taps can be read afterwards.
        var bot = new SimulationBot(new MinigameErrand(), errand);
        // Asked off a minigame first, the errands lift their fingers and rest until one launches.
        for (var frame = 0; frame < 30; frame++)
        {
            bot.Act();
            Session.Engine.Step();
        }

        RobberySystem.OnRobberyRepelled.Invoke();
        // The bot has to play and also claim the reward, since the test presses nothing itself.
        // The cap of 7200 frames makes a stuck bot fail at the assertion on the claims.
        for (var frame = 0; frame < 60 * 120 && claimed.Count == 0; frame++)
        {
            bot.Act();
            Session.Engine.Step();
        }
        Session.Engine.StepSeconds(2);

        var (state, reward) = Assert.Single(claimed);
        Assert.Equal(EGamestate.RobberyMinigame, state);
        Assert.True(reward > 0);
        // Three taps for three different buttons mean that none was spent while he watched or on a
        // button already pressed.
        Assert.InRange(errand.Taps, 3, 3);
        Assert.Equal(EGamestate.Gameplay, Bootstrap.GetCurrentGamestate());
        Assert.Empty(Log.Messages(LogSeverity.Exception));
    }

    /// <summary>Pays the first bank's last stage where its unlock point stands, which takes the player to the second bank.</summary>
    private void MoveToTheSecondBank()
    {
        var game = Bootstrap.GetSystem<PlayerGameData>().GameData;
        // Held in a variable because its unlock point is needed below, and the current bank
        // changes with the move.
        var first = game.BankComponent!;
        var unlocks = Bootstrap.GetSystem<UnlockSystem>();
        // DebugStage works from this field, so the order of these two lines matters.
        unlocks.debugStage = first.GetMaxStages();
        unlocks.DebugStage();
        ItemsSystem.i!.AddItem(ItemType.Salary, 100_000_000);
        Session.Engine.StepFrames(2);
        game.PlayerTransform!.Position = first.GetUnlockComponent()!.Transform.Position;
        Session.Engine.StepSeconds(4);
        // The limit is 30 s on the game clock since its start, not from here. If it runs out, the
        // bank check below fails.
        while (game.IsInteracting && Time.TimeSinceStart < 30f)
            Session.Engine.Step();
        Assert.Equal(2, Player.CurrentBank);
    }

    private void WaitForOpenGates() => MinigameGatesOpening.Open(Session.Engine, Log, EGamestate.RobberyMinigame);

    /// <summary>
    /// Leaves the minigame launched and 1.5 s old. The gates are opened before the event is raised,
    /// and the last assertion stops a test whose launch was held back.
    /// </summary>
    private void RepelARobbery()
    {
        Player.TutorialStage = 5;
        WaitForOpenGates();
        RobberySystem.OnRobberyRepelled.Invoke();
        Session.Engine.StepSeconds(1.5);
        Assert.Equal(EGamestate.RobberyMinigame, Bootstrap.GetCurrentGamestate());
    }

    private void WaitForLookAway()
    {
        // CanPress alone is not enough: right after a tap the press may still be under way, so the
        // wait also lasts until that has finished. It gives up after 600 frames.
        for (var frame = 0; frame < 60 * 10 && !(Minigame.Alarm.CanPress && !Minigame.IsPressing); frame++)
            Session.Engine.Step();
        Assert.True(Minigame.Alarm.CanPress);
    }

    /// <summary>
    /// Each button gets its own look-away, because a counted press turns the bandit back at once.
    /// </summary>
    private void PressAll()
    {
        for (var button = 0; button < 3; button++)
        {
            WaitForLookAway();
            Tap(button);
            Session.Engine.StepSeconds(0.3);
        }
        Assert.True(Minigame.IsComplete);
    }

    /// <summary>A finger down on the button where the minigame's camera shows it, and up on the next frame.</summary>
    private void Tap(int button)
    {
        var point = Minigame.mainCamera!.WorldToScreenPoint(Minigame.buttonTransforms[button].Position);
        var at = new Vector2(point.X, point.Y);
        Input.Feed.TouchBegan(Finger, at);
        Session.Engine.Step();
        Input.Feed.TouchEnded(Finger, at);
        Session.Engine.Step();
    }

    /// <summary>
    /// Expects the reward panel to be showing already; the waits let it settle before each button
    /// is pressed.
    /// </summary>
    private void Claim()
    {
        Session.Engine.StepSeconds(3.5);
        Screen.nothanksButton!.Press();
        Session.Engine.StepSeconds(0.5);
        Screen.claimButton!.Press();
        Session.Engine.StepSeconds(2);
    }

    /// <summary>
    /// A button's state is read from the material name of the first renderer found on it or below
    /// it.
    /// </summary>
    private static string Look(int button) => Minigame.buttonTransforms[button].GameObject.GetComponentInChildren<Renderer>()!.MaterialName;
}
