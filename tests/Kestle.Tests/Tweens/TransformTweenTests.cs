/*
 * Checks tweens that act on a transform: moves, paths, rotations, turns, jumps and scales. The box
 * is the child of a parent placed away from the origin, so that mixing up world and local space
 * gives a visibly wrong position. Tests step the engine by hand, usually 0.25 s a frame, and
 * compare the transform midway and at the end. A second class checks the curve behind the paths on
 * its own, without an engine.
 */
using System.Numerics;
using Kestle.Tests.Support;

namespace Kestle.Tests.Tweens;

public class TransformTweenTests : EngineTest
{
    private readonly Transform parent;
    private readonly Transform box;

    public TransformTweenTests()
    {
        Clock.FrameDeltaSeconds = 0.25;
        parent = new GameObject("Parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        box = new GameObject("Box").Transform;
        // The box keeps its local position of zero and so sits at x = 10 in the world.
        box.SetParent(parent, false);
    }

    [Fact]
    public void WorldAndLocalMovesAimAtTheirOwnSpace()
    {
        box.LocalMoveTo(new Vector3(0, 0, 4), 0.5f);
        var other = new GameObject("Other").Transform;
        other.SetParent(parent, false);
        other.MoveTo(new Vector3(0, 0, 4), 0.5f);
        Engine.StepFrames(2);

        Assert.Equal(new Vector3(0, 0, 4), box.LocalPosition);
        Assert.Equal(new Vector3(10, 0, 4), box.Position);
        VectorAssert.Near(new Vector3(0, 0, 4), other.Position);
    }

    [Fact]
    public void APathRunsThroughEveryWaypointAtAnEvenPaceAndEndsOnTheLast()
    {
        Clock.FrameDeltaSeconds = 1.0 / 100;
        // The straight legs from the origin measure 2, 3 and 4, so spending equal time on each
        // would make some steps about twice as long as others and break the pace check.
        Vector3[] waypoints = [new(0, 0, 2), new(0, 3, 2), new(4, 3, 2)];
        box.LocalMoveAlongPath(waypoints, 1f, resolution: 10).SetEase(Ease.Linear);

        var samples = new List<Vector3> { box.LocalPosition };
        for (var i = 0; i < 100; i++)
        {
            Engine.Step();
            samples.Add(box.LocalPosition);
        }

        // A step covers roughly 0.09 units, so the nearest sample lies within about half of that
        // from a waypoint, just inside the tolerance.
        foreach (var waypoint in waypoints)
            Assert.Contains(samples, p => Vector3.Distance(p, waypoint) < 0.06f);
        Assert.Equal(waypoints[^1], box.LocalPosition);
        var steps = new List<float>();
        for (var i = 1; i < samples.Count; i++)
            steps.Add(Vector3.Distance(samples[i - 1], samples[i]));
        Assert.InRange(steps.Max() / steps.Min(), 1f, 1.15f);
    }

    [Fact]
    public void AWorldPathStartsFromTheWorldPositionAndEndsOnAWorldWaypoint()
    {
        box.MoveAlongPath([new Vector3(10, 1, 1), new Vector3(12, 0, 0)], 0.5f);
        Engine.StepFrames(2);
        Assert.Equal(new Vector3(12, 0, 0), box.Position);
    }

    [Fact]
    public void TheShortestWayTurnsLessThanHalfATurnWhileEulerModeTurnsLiterally()
    {
        // From 350 to 10 degrees the short way is 20 degrees forward, which passes 0 at half time.
        // The spinner turns a literal 270 degrees and is at 135 by then, where the short way would
        // have taken it backwards.
        box.LocalEulerAngles = new Vector3(0, 350, 0);
        box.LocalRotateTo(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        var spinner = new GameObject("Spinner").Transform;
        spinner.LocalRotateTo(new Vector3(0, 270, 0), 1f, RotateMode.Euler).SetEase(Ease.Linear);

        Engine.StepFrames(2);
        // The angle may read as slightly under 360 instead of 0, hence the folding.
        Assert.Equal(0f, MinAngle(box.LocalEulerAngles.Y), 2);
        Assert.Equal(135f, spinner.LocalEulerAngles.Y, 2);

        Engine.StepFrames(2);
        Assert.Equal(10f, box.LocalEulerAngles.Y, 2);
        Assert.Equal(270f, spinner.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void TurnTowardsTurnsAboutTheVerticalAxisOnlyToFaceThePoint()
    {
        box.LocalEulerAngles = new Vector3(20, 0, 10);
        // The point is also 7 units higher, which must not tilt the box: it ends upright facing
        // +X, and its initial tilt of 20 and 10 degrees is gone.
        box.TurnTowards(box.Position + new Vector3(5, 7, 0), 0.5f);
        Engine.StepFrames(2);

        VectorAssert.Near(Vector3.UnitX, box.Forward);
        VectorAssert.Near(Vector3.UnitY, box.Up);
    }

    [Fact]
    public void AJumpHopsToItsPowerOnTheWayAndLandsExactlyOnThePoint()
    {
        Clock.FrameDeltaSeconds = 1.0 / 64;
        var end = new Vector3(4, 0.185f, 0);
        // Two hops in one second take 32 frames each, so frame 32 falls on the landing between
        // them.
        box.LocalJumpTo(end, power: 0.5f, jumps: 2, duration: 1f).SetEase(Ease.Linear);

        var highest = 0f;
        var midwayHeight = float.NaN;
        for (var i = 1; i <= 64; i++)
        {
            Engine.Step();
            highest = Math.Max(highest, box.LocalPosition.Y);
            if (i == 32)
                midwayHeight = box.LocalPosition.Y;
        }

        Assert.Equal(end, box.LocalPosition);
        // A hop's height is added to the straight line's climb, so the top lies between the power
        // alone and the power plus the full rise.
        Assert.InRange(highest, 0.5f, 0.5f + 0.185f);
        Assert.Equal(0.185f / 2, midwayHeight, 4); // between the hops the height is the straight line's
    }

    [Fact]
    public void AScaleTweenSetsTheLocalScale()
    {
        box.ScaleTo(3f, 0.5f).SetEase(Ease.Linear);
        Engine.Step();
        // Halfway from the initial scale of 1 to 3.
        Assert.Equal(new Vector3(2), box.LocalScale);
        Engine.Step();
        Assert.Equal(new Vector3(3), box.LocalScale);
    }

    /// <summary>
    /// Folds angles above 180 into negative ones, so 359.9 becomes -0.1 and compares as close to
    /// zero.
    /// </summary>
    private static float MinAngle(float degrees) => degrees > 180 ? degrees - 360 : degrees;
}

/// <summary>
/// Checks that a path asked for many points gives the same answers as one asked only once, so
/// nothing kept from earlier queries may affect a later result.
/// </summary>
public class CatmullRomPathTests
{
    [Fact]
    public void PointsAskedForInAnyOrderMatchThoseOfAFreshPathEvenOverARepeatedWaypoint()
    {
        // A repeated waypoint makes a segment of length zero: samples of equal length.
        Vector3[] waypoints = [new(0, 0, 2), new(0, 0, 2), new(0, 3, 2), new(4, 3, 2)];
        var walked = new CatmullRomPath();
        walked.SetWaypoints(waypoints, 10);
        walked.Build(Vector3.Zero);
        // Goes forwards, backwards and to both ends, so a search that only continued from the
        // previous point would fail.
        float[] progress = [0.1f, 0.2f, 0.55f, 0.9f, 0.3f, 0.05f, 0.999f, 0.5f, 0.2f, 1f, 0f, 0.7f];

        foreach (var p in progress)
        {
            // A new path for each value gives a baseline with no earlier queries.
            var fresh = new CatmullRomPath();
            fresh.SetWaypoints(waypoints, 10);
            fresh.Build(Vector3.Zero);
            Assert.Equal(fresh.PointAt(p), walked.PointAt(p));
        }
    }
}
