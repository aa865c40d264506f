/*
 * Checks ray and overlap queries against colliders in a scene, covering distance and layer limits,
 * triggers, moved transforms, disabled colliders and camera rays. Most tests cast the shared ray
 * Down, which drops from height 20 at x = 1, z = 1, so a collider must cover that line to be hit.
 * Colliders come from the Solid and Zone builders of the base class, and most queries run without
 * an engine step before them.
 */
using System.Numerics;
using Kestle.Tests.Support;

namespace Kestle.Tests.Physics;

public class PhysicsQueryTests : PhysicsTest
{
    private static readonly Ray Down = new(new Vector3(1, 20, 1), -Vector3.UnitY);

    [Fact]
    public void ARayFromAboveHitsTheTopmostColliderAndGivesItsPoint()
    {
        var floor = Solid("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var machine = Solid("Machine", new Vector3(1, 1, 1), new Vector3(1, 2, 1));

        Assert.True(Kestle.Physics.Raycast(Down, out var hit));
        Assert.Same(machine, hit.Collider);
        VectorAssert.Near(new Vector3(1, 2, 1), hit.Point);
        VectorAssert.Near(Vector3.UnitY, hit.Normal);
        // The machine is 2 tall and centred at y = 1, so its top is at 2 and the ray travels 20 -
        // 2 = 18. The limit of 17 below therefore ends short of it.
        Assert.Equal(18f, hit.Distance, 3);

        Assert.False(Kestle.Physics.Raycast(Down, out _, maxDistance: 17f));
        machine.GameObject.Layer = 4;
        // The mask has every bit set except the machine's layer 4, so the ray passes through to
        // the floor.
        Assert.True(Kestle.Physics.Raycast(Down, out hit, layerMask: ~(1 << 4)));
        Assert.Same(floor, hit.Collider);
    }

    [Fact]
    public void TriggersAreHitUnlessTheQueryOrTheSettingSaysOtherwise()
    {
        var floor = Solid("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var zone = Zone("Zone", new Vector3(1, 1, 1), Vector3.One);

        Assert.True(Kestle.Physics.Raycast(Down, out var hit));
        Assert.Same(zone, hit.Collider);
        Assert.True(Kestle.Physics.Raycast(Down, out hit, triggers: QueryTriggerInteraction.Ignore));
        Assert.Same(floor, hit.Collider);

        // The setting decides only for calls that leave the triggers argument out; an explicit
        // Collide still hits the zone.
        Kestle.Physics.QueriesHitTriggers = false;
        Assert.True(Kestle.Physics.Raycast(Down, out hit));
        Assert.Same(floor, hit.Collider);
        Assert.True(Kestle.Physics.Raycast(Down, out hit, triggers: QueryTriggerInteraction.Collide));
        Assert.Same(zone, hit.Collider);
    }

    [Fact]
    public void QueriesSeeCollidersWhereTheirTransformsAreNow()
    {
        var button = Solid("Button", new Vector3(-5, 0, 0), Vector3.One);
        Engine.Step();

        // Moved after the step and not stepped again, so the queries must read the current
        // transform to find the button.
        button.Transform.Position = new Vector3(1, 0, 1);

        Assert.True(Kestle.Physics.Raycast(Down, out var hit));
        Assert.Same(button, hit.Collider);
        var found = new List<Collider>();
        // The button's top is at y = 0.5 and the sphere reaches down to 0.4.
        Assert.Equal(1, Kestle.Physics.OverlapSphere(new Vector3(1, 0.9f, 1), 0.5f, found));
        Assert.Same(button, found[0]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACameraRayThroughATouchedScreenPointHitsTheColliderShownThere(bool orthographic)
    {
        Screen.SetSize(1080, 1920);
        var go = new GameObject("Camera") { Tag = Kestle.Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0, 14, -10);
        go.Transform.EulerAngles = new Vector3(55, 0, 0);
        var camera = go.AddComponent<Kestle.Camera>();
        camera.Orthographic = orthographic;
        Solid("Floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        var button = Solid("Button", new Vector3(2, 0.5f, 3), new Vector3(1, 1, 1));
        // A point on the button's top face, off its centre; projecting it to the screen and back
        // must return to it within 0.01.
        var top = new Vector3(2.2f, 1f, 2.9f);

        var touch = camera.WorldToScreenPoint(top);
        Assert.True(Kestle.Physics.Raycast(camera.ScreenPointToRay(touch), out var hit));

        Assert.Same(button, hit.Collider);
        VectorAssert.Near(top, hit.Point, 1e-2f);
    }

    [Fact]
    public void ADisabledColliderIsNotHit()
    {
        var button = Solid("Button", new Vector3(1, 0, 1), Vector3.One);
        button.Enabled = false;

        Assert.False(Kestle.Physics.Raycast(Down, out _));
    }
}
