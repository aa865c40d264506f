/*
 * Runs rigid bodies through whole engine steps and checks falling, sliding, explosions, kinematic
 * movement and stacking. Bill builds a flat box 0.05 thick and Floor a slab with its top at y = 0,
 * so a body at rest has its centre near 0.025. Each test sets up its bodies, applies forces or
 * moves, steps frames of 0.02 s and then mostly checks ranges, leaving the solver some tolerance.
 */
using System.Numerics;
using Kestle.Tests.Support;

namespace Kestle.Tests.Physics;

public class RigidbodyTests : PhysicsTest
{
    private static Rigidbody Bill(string name, Vector3 position, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.05f, 0.2f);
        return go.AddComponent<Rigidbody>();
    }

    private static void Floor() => Solid("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    [Fact]
    public void ABodyFallsUnderGravityAndComesToRestOnTheFloor()
    {
        Floor();
        var bill = Bill("Bill", new Vector3(0, 2, 0));

        // Ten frames are 0.2 s, enough to gather speed but not to land; the 150 below add 3 s for
        // settling.
        Engine.StepFrames(10);
        Assert.InRange(bill.Transform.Position.Y, 1.0f, 1.95f);
        Assert.True(bill.Velocity.Y < -1f);

        Engine.StepFrames(150);
        Assert.InRange(bill.Transform.Position.Y, 0.02f, 0.03f);
        Assert.True(bill.Velocity.Length() < 0.25f, $"still moving at {bill.Velocity}");
    }

    [Fact]
    public void AnImpulseAlongTheRightSendsItSlidingUntilFrictionStopsIt()
    {
        Floor();
        var bill = Bill("Bill", new Vector3(0, 0.025f, 0));
        // A quarter turn takes the body's right away from world X, so the impulse must follow the
        // body's own axis.
        bill.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        bill.AddForce(bill.Transform.Right * 4.2f, ForceMode.Impulse);
        Engine.Step();
        var right = Vector3.Normalize(bill.Transform.Right);
        // Compared at zero decimals, so any speed that rounds to 4 passes, which leaves room for
        // friction during the first step.
        Assert.Equal(4.2f, Vector3.Dot(bill.Velocity, right), 0);

        Engine.StepFrames(150);
        // The body started at x = z = 0, so this projection is the distance it slid.
        var travelled = Vector3.Dot(bill.Transform.Position, right);
        Assert.InRange(travelled, 0.5f, 3f);
        Assert.True(bill.Velocity.Length() < 0.25f);
    }

    [Fact]
    public void AnExplosionAddedWithTheBodiesScattersThemOutwardsTheNearestFarthest()
    {
        Floor();
        var bag = new GameObject("Bag").Transform;
        var near = Bill("Near", new Vector3(0.3f, 0.1f, 0), bag);
        var far = Bill("Far", new Vector3(0, 0.1f, -1.2f), bag);
        var outside = Bill("Outside", new Vector3(4, 0.1f, 0), bag);

        // The forces are added before any step has run on the new bodies and must still act in the
        // first one. With radius 2 around the origin, near and far are inside at about 0.3 and
        // 1.2, and outside is beyond it at 4.
        foreach (var body in new[] { near, far, outside })
            body.AddExplosionForce(300f, Vector3.Zero, 2f, 0.5f);
        Engine.Step();

        Assert.True(near.Velocity.X > 0 && near.Velocity.Y > 0, $"near moved {near.Velocity}");
        Assert.True(far.Velocity.Z < 0 && far.Velocity.Y > 0, $"far moved {far.Velocity}");
        Assert.True(near.Velocity.Length() > far.Velocity.Length());
        Assert.Equal(0f, outside.Velocity.X, 3);
    }

    [Fact]
    public void AKinematicBodyStaysPutIgnoresForcesAndMovesWhereItIsSent()
    {
        var body = Bill("Body", new Vector3(0, 1, 0));
        body.IsKinematic = true;

        body.AddForce(Vector3.UnitX * 100f, ForceMode.Impulse);
        Engine.StepFrames(20);
        // Exact equality: neither gravity nor the impulse may shift the body at all.
        Assert.Equal(new Vector3(0, 1, 0), body.Transform.Position);

        // The target is 3 units away and must be reached in a single step.
        body.MovePosition(new Vector3(3, 1, 0));
        Engine.Step();
        Assert.Equal(new Vector3(3, 1, 0), body.Transform.Position);
    }

    [Fact]
    public void TwoBodiesDroppedOnOneAnotherEndStacked()
    {
        Floor();
        var lower = Bill("Lower", new Vector3(0, 0.3f, 0));
        var upper = Bill("Upper", new Vector3(0.05f, 0.8f, 0));

        Engine.StepFrames(200);

        Assert.InRange(lower.Transform.Position.Y, 0.02f, 0.03f);
        // Resting flat on the lower body puts the centre at 0.05 + 0.025 = 0.075, inside this
        // range.
        Assert.InRange(upper.Transform.Position.Y, 0.06f, 0.1f);
    }
}
