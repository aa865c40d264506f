/*
 * Checks the arithmetic of BodyIntegrator by handing it plain vectors and numbers, with no world
 * or engine set up. Each test stands alone and compares the result with a value worked out by
 * hand.
 */
using System.Numerics;
using Kestle.Tests.Support;

namespace Kestle.Tests.Physics;

public class BodyIntegratorTests
{
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void EachForceModeChangesVelocityByItsRule(ForceMode mode, float expected)
    {
        // With force 10, mass 2 and a step of 0.02: Force gives 10 / 2 x 0.02 = 0.1, Acceleration
        // leaves out the mass, Impulse leaves out the time, and VelocityChange leaves out both.
        var change = BodyIntegrator.VelocityChange(new Vector3(10, 0, 0), mode, mass: 2f, stepSeconds: 0.02f);

        Assert.Equal(expected, change.X, 5);
    }

    [Theory]
    [InlineData(0f, 100f)]
    [InlineData(2.5f, 50f)]
    [InlineData(5f, 0f)]
    [InlineData(6f, 0f)]
    public void AnExplosionFallsOffLinearlyToItsRadius(float distance, float expectedForce)
    {
        var at = new Vector3(distance, 0, 0);

        var force = BodyIntegrator.ExplosionForce(100f, Vector3.Zero, 5f, 0f, at, at);

        // Halfway out, 100 x (1 - 2.5 / 5) = 50; past the radius the force stays at zero rather
        // than turning negative. Direction is checked only where there is a force and an offset to
        // give one.
        Assert.Equal(expectedForce, force.Length(), 3);
        if (expectedForce > 0f && distance > 0f)
            VectorAssert.Near(Vector3.UnitX, Vector3.Normalize(force));
    }

    [Fact]
    public void AnUpwardsModifierLiftsBodiesBesideTheExplosion()
    {
        var at = new Vector3(1, 0, 0);

        // A radius of zero means no falloff, so the full 10 arrives. The modifier of 1 aims the
        // push as if the centre were one unit lower, along (1, 1, 0).
        var force = BodyIntegrator.ExplosionForce(10f, Vector3.Zero, 0f, 1f, at, at);

        Assert.Equal(10f, force.Length(), 4);
        VectorAssert.Near(Vector3.Normalize(new Vector3(1, 1, 0)), Vector3.Normalize(force));
    }

    [Fact]
    public void GravityAndDragActOverAStep()
    {
        var velocity = new Vector3(10, 0, 0);
        var spin = new Vector3(0, 4, 0);

        // Gravity is added before drag divides by 1 + 1 x 0.5 = 1.5.
        BodyIntegrator.Accelerate(ref velocity, ref spin, new Vector3(0, -10, 0), drag: 1f, angularDrag: 1f, stepSeconds: 0.5f);

        VectorAssert.Near(new Vector3(10, -5, 0) / 1.5f, velocity);
        VectorAssert.Near(new Vector3(0, 4, 0) / 1.5f, spin);
    }

    [Fact]
    public void AContactStopsTheApproachBouncesAndTakesFrictionFromTheSlide()
    {
        var velocity = new Vector3(3, -2, 0);

        var after = BodyIntegrator.RespondToContact(velocity, Vector3.UnitY, bounciness: 0.5f, friction: 0.4f);

        // The normal change is 1.5 x 2 = 3; friction takes 0.4 x 3 = 1.2 from the slide of 3.
        VectorAssert.Near(new Vector3(1.8f, 1f, 0), after);
        // Against the opposite normal the velocity already leads away, so nothing changes.
        Assert.Equal(velocity, BodyIntegrator.RespondToContact(velocity, -Vector3.UnitY, 0.5f, 0.4f));
    }

    [Fact]
    public void SpinTurnsTheRotationAboutTheWorldAxis()
    {
        // Half a second at pi radians per second is a quarter turn.
        var turned = BodyIntegrator.Rotate(Quaternion.Identity, new Vector3(0, MathF.PI, 0), 0.5f);

        VectorAssert.Near(Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f)), Vector3.Transform(Vector3.UnitX, turned));
    }
}
