/*
 * Steps a CameraBrain and two virtual cameras frame by frame and checks where the real camera ends
 * up. The brain shares the camera's object and makes the virtual camera with the highest priority
 * live; the tests change priority, enabled state, target or time scale and then step the engine
 * for it to take effect. Expected values rest on the constructor's rig: a one-second blend, Follow
 * at size 8 above the player and Focus at size 4.
 */
using System.Numerics;
using Kestle.Tests.Support;

namespace Kestle.Tests.Camera;

/// <summary>A top-down rig: a follow camera on the player and a focus camera for short shots, as the game uses them.</summary>
public class VirtualCameraRigTests : EngineTest
{
    private readonly Kestle.Camera camera;
    private readonly CameraBrain brain;
    private readonly Transform player;
    private readonly VirtualCamera follow;
    private readonly VirtualCamera focus;

    public VirtualCameraRigTests()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Kestle.Camera.MainCameraTag };
        camera = cameraObject.AddComponent<Kestle.Camera>();
        camera.Orthographic = true;
        brain = cameraObject.AddComponent<CameraBrain>();
        brain.BlendSeconds = 1;

        player = new GameObject("Player").Transform;
        follow = MakeVirtual("Follow", priority: 10, size: 8);
        follow.Follow = player;
        focus = MakeVirtual("Focus", priority: 0, size: 4);
        focus.Transform.Position = new Vector3(20, 10, 0);
    }

    private static VirtualCamera MakeVirtual(string name, int priority, float size)
    {
        var go = new GameObject(name);
        go.Transform.EulerAngles = new Vector3(90, 0, 0); // looking straight down
        var virtualCamera = go.AddComponent<VirtualCamera>();
        virtualCamera.Priority = priority;
        virtualCamera.OrthographicSize = size;
        return virtualCamera;
    }

    [Fact]
    public void TheHighestPriorityWinsAndTheRigReturnsWhenItDrops()
    {
        var changes = new List<string>();
        // Attached before the first step, so that the initial cut is recorded too, with no earlier
        // camera.
        brain.LiveCameraChanged += (now, before) => changes.Add($"{before?.Name ?? "none"}->{now?.Name}");

        Engine.Step();
        var start = (camera.Transform.Position, camera.OrthographicSize);
        focus.Priority = 100;
        Engine.StepFrames(30);
        // Thirty frames are half of the one-second blend, so X is midway from 0 to 20 and the size
        // midway from 8 to 4. The tuple copies these values because the camera moves on before
        // they are checked.
        var halfway = (camera.Transform.Position, camera.OrthographicSize, brain.IsBlending);
        Engine.StepFrames(30);
        var arrived = (camera.Transform.Position, camera.OrthographicSize, brain.IsBlending, focus.IsWinner);
        focus.Priority = 0;
        player.Position = new Vector3(0, 0, 6);
        Engine.StepFrames(61);

        VectorAssert.Near(new Vector3(0, 10, 0), start.Position); // the first winner is cut to
        Assert.Equal(8f, start.OrthographicSize);
        VectorAssert.Near(new Vector3(10, 10, 0), halfway.Position, 0.01f);
        Assert.Equal(6f, halfway.OrthographicSize, 1);
        Assert.True(halfway.IsBlending);
        VectorAssert.Near(new Vector3(20, 10, 0), arrived.Position);
        Assert.Equal((4f, false, true), (arrived.OrthographicSize, arrived.IsBlending, arrived.Item4));
        VectorAssert.Near(new Vector3(0, 10, 6), camera.Transform.Position);
        Assert.Equal(8f, camera.OrthographicSize, 3);
        Assert.Same(follow, brain.LiveCamera);
        Assert.Equal(["none->Follow", "Follow->Focus", "Focus->Follow"], changes);
    }

    [Fact]
    public void DisablingTheWinnerHandsOverToTheNextAndAmongEqualsTheLastEnabledWins()
    {
        Engine.Step();
        var rival = MakeVirtual("Rival", priority: 10, size: 3);
        Engine.Step();
        // The rival ties with Follow at priority 10 but was enabled later. It is live after one
        // frame, although the blend takes a second.
        var afterRival = brain.LiveCamera;
        rival.Enabled = false;
        Engine.Step();

        Assert.Same(rival, afterRival);
        Assert.Same(follow, brain.LiveCamera);
    }

    [Fact]
    public void TheFollowCameraKeepsTheTargetPlusItsTrackedOffsetInTheMiddleOfTheView()
    {
        follow.TrackedObjectOffset = new Vector3(0, 40, 0);
        player.Position = new Vector3(3, 0, 4);
        Engine.Step();

        // The tracked point is (3, 0, 4) + (0, 40, 0) and the camera stands 10 above it, hence y =
        // 50 and depth 10.
        VectorAssert.Near(new Vector3(3, 50, 4), camera.Transform.Position);
        VectorAssert.Near(new Vector3(Screen.Width / 2f, Screen.Height / 2f, 10), camera.WorldToScreenPoint(new Vector3(3, 40, 4)));
    }

    [Fact]
    public void DampingLetsTheFollowLagBehindAMovingTarget()
    {
        follow.FollowDamping = 0.5f;
        // Settles on the player at the origin, so that the move leaves a gap of 10 to close.
        Engine.Step();
        player.Position = new Vector3(10, 0, 0);
        Engine.Step();
        var lagging = camera.Transform.Position.X;
        Engine.StepSeconds(5);

        Assert.InRange(lagging, 0.1f, 1f);
        Assert.Equal(10f, camera.Transform.Position.X, 2);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 20f)]
    public void ABlendStandsStillAtTimeScaleZeroUnlessItIgnoresTheTimeScale(bool ignoreTimeScale, float expectedX)
    {
        brain.IgnoreTimeScale = ignoreTimeScale;
        // Makes Follow live first: a first winner is cut to, so without this frame Focus would be
        // reached with no blend in both cases.
        Engine.Step();
        Time.TimeScale = 0;
        focus.Priority = 100;
        // Ten frames more than the blend needs, so an X still at 0 means that it stood still.
        Engine.StepFrames(70);

        Assert.Equal(expectedX, camera.Transform.Position.X, 3);
    }

    [Fact]
    public void ABrainWithoutACameraFailsLoudly()
    {
        var lone = new GameObject("Lone").AddComponent<CameraBrain>();

        // Adding the brain alone does not throw; the missing camera shows at the update, in an
        // error that names the object.
        var error = Assert.Throws<InvalidOperationException>(lone.ManualUpdate);
        Assert.Contains("Lone", error.Message);
    }
}
