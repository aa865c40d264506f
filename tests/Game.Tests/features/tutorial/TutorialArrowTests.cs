/*
 * Tests the tutorial arrow by calling Move by hand with a frame length and a time, so no engine
 * loop is needed. Within four units the model leaves the arrow and hangs over the target, and a
 * sticky waypoint keeps it there. Farther away the arrow turns towards the target at a limited
 * speed.
 */
using System.Numerics;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Features.Tutorial;

public sealed class TutorialArrowTests : GameTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheModelGoesOverATargetWithinFourUnitsAndOnlyAStickyWaypointKeepsItThere(bool sticky)
    {
        var arrow = TutorialTest_MakeArrow();
        // The arrow stands at the origin, so this target is three units away and inside the range
        // of four.
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(0, 0, 3);
        target.AddComponent<TutorialWaypoint>().isSticky = sticky;
        arrow.target = target.Transform;

        arrow.Move(1f / 60f, 1f);
        Assert.True(arrow.isClose);
        Assert.Equal(sticky, arrow.isAttached);
        Assert.Same(target.Transform, arrow.modelTransform!.Parent);
        // Two seconds of frames let the model settle. It bobs, so its height is checked within 0.7
        // either way.
        for (var i = 0; i < 120; i++)
            arrow.Move(1f / 60f, i / 60f);
        Assert.InRange(arrow.modelTransform.LocalPosition.Y, arrow.height - 0.7f, arrow.height + 0.7f);

        // The arrow is now about 20 units from the target. A model that is not sticky must leave
        // it, and a sticky one must stay.
        arrow.Transform.Position = new Vector3(20, 0, 0);
        arrow.Move(1f / 60f, 3f);
        Assert.Equal(sticky, ReferenceEquals(target.Transform, arrow.modelTransform.Parent));
        Assert.Equal(sticky, arrow.isClose);

        // The reset overrules even a sticky waypoint and puts the model back under the holder.
        arrow.ResetArrow();
        Assert.False(arrow.isAttached);
        Assert.Same(arrow.Transform.GetChild(0), arrow.modelTransform.Parent);
    }

    [Fact]
    public void TheArrowTurnsOnlyAboutTheVerticalAndAtMostItsTurningSpeed()
    {
        var arrow = TutorialTest_MakeArrow();
        // The speed is in radians a second, so π/4 allows 45 degrees in the single second below.
        // The target lies 90 degrees to the side, so the turn must stop halfway.
        arrow.rotateSpeed = MathF.PI / 4f;
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(10, 0, 0);
        arrow.target = target.Transform;

        arrow.Move(1f, 0f);

        var forward = arrow.Transform.Forward;
        Assert.Equal(0f, forward.Y, 3);
        Assert.Equal(45f, MathF.Acos(Vector3.Dot(Vector3.UnitZ, Vector3.Normalize(forward))) * 180f / MathF.PI, 0);
    }

    /// <summary>
    /// The arrow component is added last, when the holder and model already exist, and it finds the
    /// model by itself. The holder must stay the first child, because the reset check looks for it
    /// there.
    /// </summary>
    private static TutorialArrow TutorialTest_MakeArrow()
    {
        var root = new GameObject("Tutorial Arrow");
        var holder = new GameObject("Holder");
        holder.Transform.SetParent(root.Transform, false);
        new GameObject("Model").Transform.SetParent(holder.Transform, false);
        return root.AddComponent<TutorialArrow>();
    }
}
