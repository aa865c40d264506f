/*
 * Checks on a small walking floor which of two virtual cameras the brain makes live, and how the
 * follow camera's height and size change. StartRig runs first in each test and fills the shared
 * fields: a tagged main camera with its brain, the two virtual cameras and the player. The tests
 * then call the camera system, step the engine and read the outcome from the brain or from the
 * virtual cameras.
 */
using System.Numerics;
using Brannoc;
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Floor.CameraRig;

public sealed class CameraSystemTests : CarrierFloorTest
{
    private CameraSystem rig = null!;
    private VirtualCamera follow = null!;
    private VirtualCamera targeting = null!;
    private CameraBrain brain = null!;
    private PlayerComponent player = null!;

    private void StartRig()
    {
        StartWalkingFloor(typeof(CameraSystem));
        player = MakePlayer(Vector3.Zero);
        var main = new GameObject("Main Camera") { Tag = Kestle.Camera.MainCameraTag };
        main.AddComponent<Kestle.Camera>().Orthographic = true;
        brain = main.AddComponent<CameraBrain>();
        follow = VirtualCameraAt("Follow Camera", priority: 10, offsetHeight: 2f);
        targeting = VirtualCameraAt("Targeting Camera", priority: 0, offsetHeight: 0f);
        rig = Bootstrap.GetSystem<CameraSystem>();
        // Both cameras are handed over before OnInit, so initialization already finds them. The
        // follow camera has priority 10 against 0, so the brain starts with it.
        rig.followingCamera = follow;
        rig.targetingCamera = targeting;
        rig.OnInit();
    }

    private static VirtualCamera VirtualCameraAt(string name, int priority, float offsetHeight)
    {
        var cameraObject = new GameObject(name);
        cameraObject.Transform.Rotation = EulerMath.ToQuaternion(new Vector3(55, 45, 0));
        var camera = cameraObject.AddComponent<VirtualCamera>();
        camera.Priority = priority;
        camera.TrackedObjectOffset = new Vector3(0, offsetHeight, 0);
        return camera;
    }

    [Theory]
    [InlineData(0, 2f)]
    [InlineData(8, 42f)]
    public void TheFollowCameraTracksThePlayerAndRisesByTheOffsetPerCarriedItem(int items, float height)
    {
        StartRig();
        var cash = MakeRecord(ItemType.Cash);
        for (var i = 0; i < items; i++)
            Put(player.GetStack()!, cash);

        Engine.Step();

        Assert.Same(player.Transform, follow.Follow);
        // With no items the offset stays at the 2 given in StartRig; eight items give 42, so one
        // item adds (42 - 2) / 8 = 5.
        Assert.Equal(height, follow.TrackedObjectOffset.Y, 3);
    }

    [Fact]
    public void TheFirstResetToExpireEndsTheFocusEvenWhileALaterShotIsMeantToShow()
    {
        StartRig();
        var vault = new GameObject("Vault").Transform;
        var door = new GameObject("Door").Transform;
        Engine.Step();
        Assert.Same(follow, brain.LiveCamera);

        rig.ChangeTarget(vault, 6f);
        rig.ResetTarget(2f);
        Engine.StepSeconds(1);
        Assert.Same(targeting, brain.LiveCamera);
        Assert.Equal(6f, targeting.OrthographicSize);

        rig.ChangeTarget(door, 8f);
        // This reset falls due 4 s after the first shot began, but the one requested earlier is
        // due at 2 s. The next step reaches 2.1 s, so the earlier reset ends the door's shot too.
        rig.ResetTarget(3f);
        Assert.Same(door, targeting.Follow);
        Engine.StepSeconds(1.1);

        Assert.Equal(0, targeting.Priority);
        Assert.Same(follow, brain.LiveCamera);
    }

    [Fact]
    public void ZoomingTweensTheFollowCamerasSizeOverASecondAndLabelsGetTheMainCamera()
    {
        StartRig();
        follow.OrthographicSize = 10f;

        rig.ZoomIn(6f);
        Engine.StepSeconds(0.5);
        Assert.InRange(follow.OrthographicSize, 6.1f, 9.9f);
        // The two steps add up to 1.05 s, just past the one-second tween from 10 to 6.
        Engine.StepSeconds(0.55);
        Assert.Equal(6f, follow.OrthographicSize, 3);

        var label = new GameObject("Label").AddComponent<Billboard>();
        Engine.Step();
        Assert.Same(rig.MainCamera, label.Camera);
        Assert.Same(Kestle.Camera.Main, label.Camera);
    }
}
