using System.Numerics;
using Kestle;

namespace Bank.Simulation;

/// <summary>
/// The bot's thumb on the on-screen joystick: down on the ring's resting place (or the free spot nearest above it),
/// pulled towards where the bot wants to go as seen on screen, lifted to stop. Acts only through the input feed.
/// </summary>
public sealed class JoystickFinger
{
    /// <summary>Pixels the finger pulls from where it went down; the joystick's ring has a radius of 150.</summary>
    public const float PullPixels = 120f;

    private readonly int fingerId = BotFingers.Take();

    /// <summary>Steps after the finger went down by which the joystick must hold it, else the finger lifts to press again.</summary>
    private const int GraspSteps = 3;

    private readonly SceneSingleton<CustomJoystick> joystick = new();
    private readonly List<Graphic> onScreen = [];
    private Camera? yawCamera;
    private Quaternion yawRotation;
    private (float Cos, float Sin) yawCosSin;
    private bool down;
    private Vector2 origin;
    private Vector2 at;
    private Vector2? restingCentre;
    private int stepsDown;

    /// <summary>True when the scene has a joystick to steer.</summary>
    public bool IsThere => joystick.Get() is not null;

    /// <summary>Puts the finger on the ring if it is not down, then pulls it towards <paramref name="worldDirection"/> as seen on screen.</summary>
    public void Steer(Vector2 worldDirection)
    {
        if (joystick.Get() is not { } stick)
            return;
        // The joystick's up is the camera's forward on the floor: undo the camera's yaw.
        var (cos, sin) = CameraYaw();
        var screenDirection = new Vector2(
            worldDirection.X * cos - worldDirection.Y * sin,
            worldDirection.X * sin + worldDirection.Y * cos);
        if (!down)
        {
            // Always the ring's first resting place, or the free spot nearest above it: a tap elsewhere moves the ring,
            // and a panel may cover where it went.
            restingCentre ??= RestingCentre(stick);
            origin = FreeSpotAbove(stick, restingCentre.Value);
            Input.Feed.TouchBegan(fingerId, origin);
            down = true;
            stepsDown = 0;
            at = origin;
            return;
        }
        // The press landed on something else (a curtain still fading), or the game let go of the joystick: lift and
        // press again, as a thumb would.
        if (++stepsDown > GraspSteps && !stick.IsPressed)
        {
            Lift();
            return;
        }
        at = origin + screenDirection * PullPixels;
        Input.Feed.TouchMoved(fingerId, at);
    }

    /// <summary>The cosine and sine of the main camera's yaw, worked out again only when its rotation changes.</summary>
    private (float Cos, float Sin) CameraYaw()
    {
        if (Camera.Main is not { } camera || !camera)
            return (1f, 0f);
        var rotation = camera.Transform.LocalRotation;
        if (!ReferenceEquals(camera, yawCamera) || rotation != yawRotation)
        {
            var yaw = camera.Transform.LocalEulerAngles.Y * MathF.PI / 180f;
            yawCosSin = (MathF.Cos(yaw), MathF.Sin(yaw));
            yawCamera = camera;
            yawRotation = rotation;
        }
        return yawCosSin;
    }

    /// <summary>Lifts the finger, if it is down.</summary>
    public void Lift()
    {
        if (!down)
            return;
        Input.Feed.TouchEnded(fingerId, at);
        down = false;
    }

    /// <summary>
    /// Where a thumb reaches the joystick: the resting place, or, when a panel covers it, the first free spot above it
    /// within the joystick's area, as a person puts the thumb beside the panel.
    /// </summary>
    private Vector2 FreeSpotAbove(CustomJoystick stick, Vector2 resting)
    {
        var area = UIGeometry.ScreenRect(UIGeometry.RectTransformOf(stick.GameObject));
        // Nothing moves between the spots: one collection of the screen's graphics serves them all.
        UIGraphics.CollectInDrawOrder(onScreen);
        for (var spot = resting; spot.Y < area.YMax; spot.Y += 60f)
        {
            if (UIGraphics.Raycast(onScreen, spot) is { } hit && hit.GameObject == stick.GameObject)
                return spot;
        }
        return resting;
    }

    private static Vector2 RestingCentre(CustomJoystick stick) =>
        stick.Background is { } ring ? UIGeometry.ScreenRect(ring).Center : UIGeometry.ScreenRect(UIGeometry.RectTransformOf(stick.GameObject)).Center;
}
