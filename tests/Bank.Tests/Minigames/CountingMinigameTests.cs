/*
 * Plays the counting minigame by dragging the top stack of the pile to one of two machines. The
 * first test sorts a whole pile, checks the total against a sum taken beforehand, claims the
 * reward and launches again. The second interferes with a stack while the shredder is still
 * working on it. Both turn scene positions into touch points through the minigame's own camera,
 * and both need the engine stepped after a touch before its effect can be read.
 */
using System.Numerics;
using Bank.Tests.Support;
using Brannoc;
using Kestle;

namespace Bank.Tests.Minigames;

/// <summary>The counting minigame of the program's scene, played through the input feed as a person drags the stacks.</summary>
public sealed class CountingMinigameTests : LoadedGameTest
{
    private const int Finger = 5;

    private PlayerData Player => Bootstrap.GetSystem<PlayerGameData>().PlayerData;

    private static CountingMinigame Minigame => Bootstrap.GetSystem<CountingMinigame>();

    private static MinigamesScreenUI Screen => UIManager.GetUIScreen<MinigamesScreenUI>();

    [Fact]
    public void RealStacksAreCountedFakesRefusedAndShreddedUntilThePileIsEmptyThenTheRewardLeadsBack()
    {
        Player.TutorialStage = 5;
        var launcher = Bootstrap.GetSystem<MinigamesSystem>();
        launcher.LaunchMinigame(EGamestate.CountingMinigame, true);
        Session.Engine.StepSeconds(1);
        Assert.Equal(EGamestate.CountingMinigame, Bootstrap.GetCurrentGamestate());
        var pile = Minigame.Pile.Count;
        Assert.InRange(pile, 5, 7);
        var values = Minigame.Pile.Select(s => Minigame.ValueOf(s)).ToList();
        // The last entry of the values table must not turn up on a pile, so it is left out of the
        // permitted values.
        Assert.All(values, v => Assert.Contains(v, Minigame.valuesTable.SkipLast(1)));
        // Summed before any drag, because the pile shrinks as stacks are taken; fakes add nothing
        // to the expected total.
        var expected = Minigame.Pile.Where(s => !CountingMinigame.IsFake(s)).Sum(Minigame.ValueOf);

        // A release outside both machines puts the stack back on the pile.
        Drag(Minigame.moneyPoint!, Minigame.selectedPoint!);
        Assert.Equal(pile, Minigame.Pile.Count);
        Assert.Null(Minigame.PickedMoney);

        var refused = false;
        // The top of the pile is the list's last entry, and each pass must take it off, which is
        // what ends the loop.
        while (Minigame.Pile.Count > 0)
        {
            var top = Minigame.Pile[^1];
            // One refusal is enough, so just the first fake is offered to the counting machine. It
            // must still be on top afterwards, and the same pass then drags it to the shredder.
            if (CountingMinigame.IsFake(top) && !refused)
            {
                Drag(Minigame.moneyPoint!, Minigame.countingMachine!.Transform);
                Assert.Same(top, Minigame.Pile[^1]);
                refused = true;
            }
            var machine = CountingMinigame.IsFake(top) ? Minigame.shreddingMachine! : Minigame.countingMachine!;
            Drag(Minigame.moneyPoint!, machine.Transform);
        }
        for (var frame = 0; frame < 120 && !Screen.IsScreenShown; frame++)
            Session.Engine.Step();

        Assert.True(Screen.IsScreenShown);
        Assert.Equal(expected, Minigame.TotalMoney);
        Assert.Equal(expected + "$", Minigame.machineText!.Characters.ToString());
        // A pile may hold no fake at all, in which case no refusal is expected.
        Assert.Equal(refused ? 1 : 0, Minigame.Refused);
        // No stack may vanish or count twice: a pile of 6 with 2 fakes ends as 4 counted and 2
        // shredded.
        Assert.Equal(pile, Minigame.Counted.Count + Minigame.Shredded);

        Session.Engine.StepSeconds(3.5);
        Screen.nothanksButton!.Press();
        Session.Engine.StepSeconds(0.5);
        Screen.claimButton!.Press();
        Session.Engine.StepSeconds(2);
        Assert.Equal(EGamestate.Gameplay, Bootstrap.GetCurrentGamestate());
        // The next play clears the tray of the last one.
        launcher.LaunchMinigame(EGamestate.CountingMinigame, true);
        Session.Engine.StepSeconds(1);
        Assert.Empty(Minigame.Counted);
        Assert.Equal(0, Minigame.TotalMoney);
        Assert.Empty(Log.Messages(LogSeverity.Exception));
    }

    [Fact]
    public void WhileAStackIsOnItsWayIntoTheShredderAPressPicksNothingAndAReleaseElsewhereChangesNothing()
    {
        Player.TutorialStage = 5;
        Bootstrap.GetSystem<MinigamesSystem>().LaunchMinigame(EGamestate.CountingMinigame, true);
        Session.Engine.StepSeconds(1);
        var camera = Minigame.mainCamera!;
        var pile = ScreenPoint(camera, Minigame.moneyPoint!.Position + new Vector3(0f, 0.3f, 0f));
        // Whatever lies on top is used, real or fake, as this test does not depend on the kind.
        var first = Minigame.Pile[^1];
        Input.Feed.TouchBegan(Finger, pile);
        Session.Engine.StepSeconds(0.4);
        Input.Feed.TouchEnded(Finger, ScreenPoint(camera, Minigame.shreddingMachine!.Transform.Position));
        // Two frames let the release take effect while leaving the shredder still busy, which the
        // next assertion confirms.
        Session.Engine.StepFrames(2);
        Assert.True(Minigame.IsProcessing);

        Input.Feed.TouchBegan(Finger, pile);
        Session.Engine.StepFrames(2);
        Input.Feed.TouchEnded(Finger, pile);
        Session.Engine.StepFrames(2);
        // The stack being shredded stays the picked one until the machine is done, so a press that
        // got through would show here as a different stack.
        Assert.Same(first, Minigame.PickedMoney);
        Session.Engine.StepSeconds(1);

        // The variable still holds its reference, so this asks the object's own conversion to
        // bool, which turns false once the shredder has finished with it.
        Assert.False(first);
        Assert.Null(Minigame.PickedMoney);
        Assert.Equal(1, Minigame.Shredded);
        Assert.DoesNotContain(first, Minigame.Pile);
    }

    /// <summary>A finger down on <paramref name="from"/> and up on <paramref name="to"/> as the minigame's camera shows them; then the stack's moves run out.</summary>
    private void Drag(Transform from, Transform to)
    {
        var camera = Minigame.mainCamera!;
        Input.Feed.TouchBegan(Finger, ScreenPoint(camera, from.Position + new Vector3(0f, 0.3f, 0f)));
        // The hold gives the stack time to be picked up. No move is sent in between, so the
        // release point alone decides where the stack goes.
        Session.Engine.StepSeconds(0.4);
        Input.Feed.TouchEnded(Finger, ScreenPoint(camera, to.Position));
        // Long enough for the stack to enter a machine or return to the pile, so that the next
        // drag starts with nothing picked.
        Session.Engine.StepSeconds(0.9);
    }

    private static Vector2 ScreenPoint(Camera camera, Vector3 world)
    {
        var point = camera.WorldToScreenPoint(world);
        return new Vector2(point.X, point.Y);
    }
}
