/*
 * Drives CharacterMotor directly against shapes placed in a PhysicsWorld, without game objects or
 * an engine. The helpers fill the world, and Move then shifts a capsule centre passed by reference
 * and returns the sides that were hit. Boxes are given by half extents, so a wall's face lies one
 * half extent from its centre.
 */
using System.Numerics;

namespace Kestle.Tests.Physics;

public class CharacterMotorTests
{
    private const float Radius = 0.5f;
    private const float Height = 2f;

    private readonly PhysicsWorld world = new();
    /// <summary>
    /// A working list handed to each move, so one list serves them all.
    /// </summary>
    private readonly List<int> scratch = new();

    [Fact]
    public void MovingSlantwiseIntoAWallSlidesAlongIt()
    {
        AddBox(new Vector3(0, 1, 1.5f), new Vector3(10, 1, 0.5f));
        var centre = new Vector3(0, 1, 0);

        var flags = Move(ref centre, new Vector3(2, 0, 2));

        Assert.Equal(CollisionFlags.Sides, flags);
        // The wall takes only the part of the move that runs into it: x gets its full 2 while z
        // stops a radius short of the face at 1.
        Assert.Equal(2f, centre.X, 2);
        Assert.Equal(1f - Radius, centre.Z, 2);
        Assert.Equal(1f, centre.Y, 4);
    }

    [Fact]
    public void MovingStraightIntoAWallStopsAtIt()
    {
        AddBox(new Vector3(3, 1, 0), new Vector3(0.5f, 1, 5));
        var centre = new Vector3(0, 1, 0);

        Move(ref centre, new Vector3(10, 0, 0));

        Assert.Equal(2.5f - Radius, centre.X, 2);
        Assert.Equal(0f, centre.Z, 3);
    }

    [Fact]
    public void AFastMoveDoesNotPassThroughAThinWall()
    {
        // The wall is 2 cm thick and the move is 8 long, so testing only the end position would
        // miss it.
        AddBox(new Vector3(2, 1, 0), new Vector3(0.01f, 1, 5));
        var centre = new Vector3(0, 1, 0);

        Move(ref centre, new Vector3(8, 0, 0));

        Assert.True(centre.X < 2f, $"passed the wall to {centre}");
    }

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.45f, 0.1f)]
    [InlineData(0.9f, 0.3f)]
    public void ACrowdPressesItAgainstAThinWallButNeverThroughIt(float gap, float side)
    {
        // A wall 2 cm thick at x = 0; the capsule touches it; others overlap it deeply from behind.
        AddBox(new Vector3(0, 1, 0), new Vector3(0.01f, 1, 5));
        var centre = new Vector3(-0.52f, 1, 0);
        AddCapsule(new Vector3(centre.X - gap, 1, side), ProxyFlags.Controller, body: 7);
        AddCapsule(new Vector3(centre.X - gap, 1, -side), ProxyFlags.Body, body: 8);

        for (var frame = 0; frame < 10; frame++)
            Move(ref centre, new Vector3(0, 0, 0.05f));

        // The capsule's side may reach the wall's middle plane at x = 0 but not cross it, which
        // leaves 1 cm of give past the near face.
        Assert.True(centre.X <= -Radius, $"pushed through the wall to {centre}");
    }

    [Fact]
    public void TriggersIgnoredLayersAndItsOwnBodyDoNotBlock()
    {
        AddBox(new Vector3(2, 1, 0), new Vector3(0.5f, 1, 5), ProxyFlags.Trigger);
        AddBox(new Vector3(4, 1, 0), new Vector3(0.5f, 1, 5), layer: 6);
        AddBox(new Vector3(6, 1, 0), new Vector3(0.5f, 1, 5), body: 42);
        var centre = new Vector3(0, 1, 0);

        // Each box is let through for its own reason: the first is a trigger, the second is on
        // layer 6, which the mask leaves out, and the third belongs to body 42, the mover itself.
        var flags = CharacterMotor.Move(world, ref centre, Radius, Height, new Vector3(8, 0, 0), ~(1u << 6), 42, scratch);

        Assert.Equal(CollisionFlags.None, flags);
        Assert.Equal(8f, centre.X, 3);
    }

    [Fact]
    public void AFloorUnderfootReportsBelowWithoutHinderingTheWalk()
    {
        AddBox(new Vector3(0, -0.5f, 0), new Vector3(20, 0.5f, 20));
        // The capsule reaches 1 below its centre, so it starts 1 cm deep in the floor, whose top
        // is at 0.
        var centre = new Vector3(0, 0.99f, 0);

        var flags = Move(ref centre, new Vector3(3, 0, 0));

        Assert.Equal(CollisionFlags.Below, flags);
        Assert.Equal(3f, centre.X, 2);
        Assert.Equal(0f, centre.Z, 3);
    }

    /// <summary>
    /// Looks at all layers and moves as body 1, which differs from the default body 0 of the boxes,
    /// so they block.
    /// </summary>
    private CollisionFlags Move(ref Vector3 centre, Vector3 displacement) =>
        CharacterMotor.Move(world, ref centre, Radius, Height, displacement, uint.MaxValue, 1, scratch);

    private void AddCapsule(Vector3 centre, ProxyFlags flags, int body) =>
        world.Create(CharacterMotor.Shape(centre, Radius, Height), 0, flags, body);

    private void AddBox(Vector3 centre, Vector3 half, ProxyFlags flags = ProxyFlags.None, int layer = 0, int body = 0) =>
        world.Create(WorldShape.Box(centre, Quaternion.Identity, half), layer, flags, body);
}
