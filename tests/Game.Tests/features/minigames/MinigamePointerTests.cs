/*
 * Drives MinigamePointer with touch and mouse events put into the input feed, each followed by an
 * engine step that makes them readable. Readings are stored as tuples right after their step,
 * because the next step changes them, and are compared at the end.
 */
using System.Numerics;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Features.Minigames;

public sealed class MinigamePointerTests : GameTest
{
    private static InputFeed Feed => Input.Feed;

    [Fact]
    public void ASecondFingersPressIsTakenWhereItLandsAndTheFirstFingerLeadsOtherwise()
    {
        Feed.TouchBegan(0, new Vector2(100, 100));
        Engine.Step();
        var first = (MinigamePointer.WentDown(), MinigamePointer.Position());
        Engine.Step();
        var resting = (MinigamePointer.WentDown(), MinigamePointer.Position());
        // The first finger is still down: the position jumps to (700, 300) for this step and is
        // back at (100, 100) on the next.
        Feed.TouchBegan(1, new Vector2(700, 300));
        Engine.Step();
        var second = (MinigamePointer.WentDown(), MinigamePointer.Position());
        Engine.Step();
        var held = MinigamePointer.Position();
        Feed.TouchEnded(1, new Vector2(710, 310));
        Engine.Step();
        // Tuple elements are evaluated left to right, so WentUp fills liftedAt before it is read.
        var lifted = (MinigamePointer.WentUp(out var liftedAt), liftedAt);

        Assert.Equal((true, new Vector2(100, 100)), first);
        Assert.Equal((false, new Vector2(100, 100)), resting);
        Assert.Equal((true, new Vector2(700, 300)), second);
        Assert.Equal(new Vector2(100, 100), held);
        Assert.Equal((true, new Vector2(710, 310)), lifted);
    }

    [Fact]
    public void WithoutFingersTheMouseIsThePointer()
    {
        Feed.MouseDown(0, new Vector2(400, 250));
        Engine.Step();
        var down = (MinigamePointer.WentDown(), MinigamePointer.IsHeld(), MinigamePointer.Position());
        Feed.MouseUp(0, new Vector2(420, 260));
        Engine.Step();
        // In the step that reports the release, IsHeld is already false.
        var up = (MinigamePointer.WentUp(out var at), at, MinigamePointer.IsHeld());

        Assert.Equal((true, true, new Vector2(400, 250)), down);
        Assert.Equal((true, new Vector2(420, 260), false), up);
    }
}
