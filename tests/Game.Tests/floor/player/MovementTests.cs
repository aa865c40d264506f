/*
 * Drives the player across the floor and checks direction, speed, turning, animation and keyboard
 * input. Most tests set a push on the MoveComponent directly, step the engine and measure the
 * position; the input tests add InputSystem and feed keys instead. StartWithPlayer must come
 * first, since it starts the floor and makes the player. A main camera is added only where its yaw
 * matters, and MoveSystem.OnInit is then called after it exists.
 */
using System.Numerics;
using Brannoc;
using Game.Tests.Floor.Support;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Floor.Player;

public sealed class MovementTests : CarrierFloorTest
{
    protected override void ConfigureScene(TestScene scene, StateSpec gameplay) =>
        scene.Screen(EGamestate.Gameplay, typeof(GameplayScreenUI));

    /// <summary>
    /// Rotation speed is in radians per second, so the default of 100 turns the body almost at once
    /// and keeps turning out of tests that only measure walking. InputSystem joins only on request,
    /// leaving the other tests to set the push by hand.
    /// </summary>
    private MoveComponent StartWithPlayer(float speed = 6f, float rotationSpeed = 100f, bool withInput = false)
    {
        if (withInput)
            StartWalkingFloor(typeof(InputSystem));
        else
            StartWalkingFloor();
        var player = MakePlayer(Vector3.Zero, speed: speed);
        var mover = player.GetMover()!;
        mover.rotationSpeed = rotationSpeed;
        return mover;
    }

    /// <summary>
    /// The 50 degree pitch is there to be ignored: only the yaw may change the walking direction,
    /// and the body must stay upright.
    /// </summary>
    private static Kestle.Camera MainCamera(float yaw)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Kestle.Camera.MainCameraTag };
        cameraObject.Transform.LocalEulerAngles = new Vector3(50, yaw, 0);
        return cameraObject.AddComponent<Kestle.Camera>();
    }

    /// <summary>
    /// The first pair is the push and the second the unit direction expected from it. At speed 6,
    /// half a second covers 3 units however weak the push: (0.2, 0) still ends near x = 3, and
    /// (0.3, 0.3) near 2.12 on both axes.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0.2f, 0f, 1f, 0f)]
    [InlineData(0f, -0.5f, 0f, -1f)]
    [InlineData(0.3f, 0.3f, 0.7071f, 0.7071f)]
    public void ThePushSetsTheDirectionOnlyAndThePlayerWalksAtItsSpeed(float h, float v, float x, float z)
    {
        var mover = StartWithPlayer();
        mover.SetMovement(h, v);

        Engine.StepSeconds(0.5);

        var position = mover.Transform.Position;
        Assert.Equal(3f * x, position.X, 1);
        Assert.Equal(3f * z, position.Z, 1);
        Assert.True(mover.GetComponentInChildren<Animator>()!.GetBool(MoveComponent.MovingFlag));
    }

    [Fact]
    public void TheMovingFlagFollowsTheMoverAndComesBackAfterTheAnimatorIsReset()
    {
        var mover = StartWithPlayer();
        var animator = mover.GetComponentInChildren<Animator>()!;
        mover.SetMovement(1, 0);
        Engine.Step();
        Assert.True(animator.GetBool(MoveComponent.MovingFlag));

        // The push has not changed, so the flag returns only if it is written again while walking,
        // not just when walking starts.
        animator.Rebind();
        Engine.Step();
        Assert.True(animator.GetBool(MoveComponent.MovingFlag));

        mover.SetMovement(0, 0);
        Engine.Step();
        Assert.False(animator.GetBool(MoveComponent.MovingFlag));
    }

    [Fact]
    public void TheDirectionTurnsWithTheMainCamerasYawAndTheBodyTurnsAtItsRotationSpeed()
    {
        var mover = StartWithPlayer(rotationSpeed: MathF.PI / 2);
        MainCamera(yaw: 90);
        Bootstrap.GetSystem<MoveSystem>().OnInit();
        mover.SetMovement(0, 1);

        Engine.StepSeconds(0.5);

        // A yaw of 90 turns the forward push into +x, and 6 units per second for half a second
        // gives about 3.
        Assert.True(mover.Transform.Position.X > 2.9f, $"walked along +x: {mover.Transform.Position}");
        var forward = mover.Transform.Forward;
        // A quarter turn per second for half a second is 45 degrees, so both parts of forward are
        // the root of one half. The body lags while the walk already follows the full direction.
        Assert.Equal(MathF.Sqrt(0.5f), forward.X, 1);
        Assert.Equal(MathF.Sqrt(0.5f), forward.Z, 1);
        Assert.Equal(0f, mover.Transform.EulerAngles.X, 3);
    }

    /// <summary>The camera's turn is kept between frames: turning the camera mid-walk turns the walk at once.</summary>
    [Fact]
    public void TurningTheCameraMidWalkTurnsTheWalkOnTheNextFrame()
    {
        var mover = StartWithPlayer(rotationSpeed: 100f);
        var camera = MainCamera(yaw: 0);
        Bootstrap.GetSystem<MoveSystem>().OnInit();
        mover.SetMovement(0, 1);
        Engine.StepSeconds(0.2);
        var before = mover.Transform.Position;

        camera.Transform.LocalEulerAngles = new Vector3(50, -90, 0);
        Engine.Step();
        // Measuring a single frame shows the new direction with no blend: at yaw -90 a forward
        // push goes along -x, and any remainder of the old walk would show in Z.
        var step = mover.Transform.Position - before;

        Assert.True(step.X < -0.01f && MathF.Abs(step.Z) < 1e-3f, $"walked along -x: {step}");
    }

    [Fact]
    public void AHeldKeyWalksThePlayerThroughTheJoystickUntilAnInteractionMakesItTransparentAndStill()
    {
        var mover = StartWithPlayer(withInput: true);
        var joystickObject = Inactive("Joystick");
        joystickObject.AddComponent<RectTransform>();
        var joystick = joystickObject.AddComponent<CustomJoystick>();
        var ring = new GameObject("Ring");
        ring.Transform.SetParent(joystickObject.Transform, false);
        ring.AddComponent<RectTransform>();
        var image = ring.AddComponent<Image>();
        joystick.Background = ring.GetComponent<RectTransform>();
        // The joystick stays inactive until its Background is set, so it never wakes without one.
        joystickObject.SetActive(true);
        var input = Bootstrap.GetSystem<InputSystem>();
        input.OnInit();
        Assert.Same(mover.GetComponent<PlayerComponent>(), Game.PlayerComponent);

        Input.Feed.KeyDown(Key.D);
        Engine.StepSeconds(0.5);
        var walked = mover.Transform.Position.X;
        Assert.True(walked > 2.5f, $"walked {walked}");
        Assert.Equal(1f, image.Alpha);

        // The D key is not released from here on, so the pause must come from the flag alone and
        // the push must return without a new key press.
        Game.IsInteracting = true;
        Engine.StepSeconds(0.5);
        Assert.Equal(0f, image.Alpha);
        Assert.Equal(walked, mover.Transform.Position.X, 1);

        Game.IsInteracting = false;
        Engine.Step();
        Assert.Equal(1f, image.Alpha);
        Assert.Equal((1f, 0f), mover.GetMovement());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void F1WipesTheProgressAndRestartsOnlyInADevelopmentBuild(bool development)
    {
        StartWithPlayer(withInput: true);
        Engine.IsDevelopmentBuild = development;
        Bootstrap.GetSystem<InputSystem>().OnInit();
        Player.TutorialStage = 5;
        Items.AddItem(ItemType.Salary, 250);
        Player.StorageData.AddRange([3, 4]);
        Player.UpgradeData.AddRange([2, 6]);
        // Saving first means F1 has stored progress to wipe, not only values in memory.
        Bootstrap.SaveGame();

        Input.Feed.KeyDown(Key.F1);
        Engine.StepFrames(3);

        // The player data is fetched again because a restart replaces the object, while Player
        // still refers to the earlier one. Outside a development build both must be the same
        // object with its values intact.
        var after = Bootstrap.GetSystem<SystemA>().Player;
        if (!development)
        {
            Assert.Same(Player, after);
            Assert.Equal((5, 250), (after.TutorialStage, after.ItemData[0]));
            Assert.Equal([3, 4], after.StorageData);
            Assert.Equal([2, 6], after.UpgradeData);
            return;
        }
        Assert.NotSame(Player, after);
        Assert.Equal(0, after.TutorialStage);
        Assert.Equal(0, after.ItemData[0]);
        Assert.Empty(after.StorageData);
        Assert.Empty(after.UpgradeData);
    }
}
