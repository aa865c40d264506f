/*
 * Checks CharacterController on real game objects in a running engine: what stops a move, what it
 * slides along and what merely hears it pass. Move takes effect at once and returns the sides that
 * were hit, while trigger events come out of the engine step that follows.
 */
using System.Numerics;
using Kestle.Tests.Support;

namespace Kestle.Tests.Physics;

public class CharacterControllerTests : PhysicsTest
{
    /// <summary>
    /// With height 2, a centre one unit up puts the bottom of the capsule at the transform's
    /// position.
    /// </summary>
    private static CharacterController Character(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var controller = go.AddComponent<CharacterController>();
        controller.Radius = 0.5f;
        controller.Height = 2f;
        controller.Center = new Vector3(0, 1, 0);
        return controller;
    }

    [Fact]
    public void WalkingSlantwiseIntoAWallSlidesAlongItFrameByFrame()
    {
        // The size is the full extent, so the near face stands at z = 2 - 0.5 = 1.5 and holds the
        // centre at 1.
        Solid("Wall", new Vector3(0, 1, 2), new Vector3(20, 2, 1));
        var player = Character("Player", Vector3.Zero);
        var step = Vector3.Normalize(new Vector3(1, 0, 1)) * 0.1f;

        var flags = CollisionFlags.None;
        for (var frame = 0; frame < 40; frame++)
        {
            flags = player.Move(step);
            Engine.Step();
        }

        var position = player.Transform.Position;
        Assert.Equal(CollisionFlags.Sides, flags);
        Assert.Equal(1.5f - 0.5f, position.Z, 2);
        // Forty steps, each with 0.0707 along the wall, come to about 2.83.
        Assert.InRange(position.X, 2.7f, 2.9f);
        Assert.Equal(0f, position.Y, 4);
        // Sliding, it moves at the along-wall part of its step: 0.0707 per frame over 0.02 s.
        Assert.Equal(0.0707f / 0.02f, player.Velocity.Length(), 1);
    }

    [Fact]
    public void TriggersDoNotBlockItButHearItPass()
    {
        Zone("Zone", new Vector3(2, 1, 0), new Vector3(1, 2, 4));
        var player = Character("Player", Vector3.Zero);

        var flags = player.Move(new Vector3(2, 0, 0));
        var calls = StepAndTake();

        Assert.Equal(CollisionFlags.None, flags);
        Assert.Equal(2f, player.Transform.Position.X, 4);
        // The move ends inside the zone, so the step reports a single enter.
        Assert.Equal(["Zone:Enter Player"], calls);
    }

    [Fact]
    public void OtherControllersBlockItWhileItsOwnObjectsCollidersDoNot()
    {
        var player = Character("Player", Vector3.Zero);
        player.GameObject.AddComponent<BoxCollider>().Size = new Vector3(3, 1, 3);
        Character("Client", new Vector3(3, 0, 0));

        player.Move(new Vector3(5, 0, 0));

        // The two radii keep the centres one unit apart, so the walk stops at 3 - 1 = 2. The
        // player's own box, 3 wide, surrounds it from the start and must not hold it.
        Assert.Equal(2f, player.Transform.Position.X, 2);
    }

    [Fact]
    public void ADisabledControllerDoesNotMove()
    {
        var player = Character("Player", Vector3.Zero);
        player.Enabled = false;

        Assert.Equal(CollisionFlags.None, player.Move(Vector3.UnitX));
        Assert.Equal(Vector3.Zero, player.Transform.Position);
    }
}
