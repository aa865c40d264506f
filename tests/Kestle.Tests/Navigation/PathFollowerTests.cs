/*
 * Checks how PathFollower walks along a list of corners, here two legs of 4 and 3 units. Advance
 * returns the new position and moves the caller's next index on, and RemainingDistance needs both
 * of them.
 */
using System.Numerics;
using Kestle.Tests.Support;

namespace Kestle.Tests.Navigation;

public class PathFollowerTests
{
    private readonly List<Vector3> corners = [new(0, 0, 0), new(4, 0, 0), new(4, 0, 3)];

    [Fact]
    public void AdvancingPassesCornersAndTurnsOntoTheNextLeg()
    {
        var next = 1;

        // Of the 5 units, 4 use up the first leg and 1 goes into the second, which leaves 3 - 1 =
        // 2.
        var position = PathFollower.Advance(corners, ref next, corners[0], 5f, out var direction);

        VectorAssert.Near(new Vector3(4, 0, 1), position);
        Assert.Equal(2, next);
        VectorAssert.Near(Vector3.UnitZ, direction);
        Assert.Equal(2f, PathFollower.RemainingDistance(corners, next, position), 4);
    }

    [Fact]
    public void AdvancingBeyondTheEndStopsAtTheLastCorner()
    {
        var next = 1;

        var position = PathFollower.Advance(corners, ref next, corners[0], 50f, out _);

        Assert.Equal(corners[2], position);
        // One past the last index marks the end, and RemainingDistance must accept it.
        Assert.Equal(3, next);
        Assert.Equal(0f, PathFollower.RemainingDistance(corners, next, position));
    }
}
