using System.Collections;
using System.Globalization;
using System.Numerics;
using Kestle;

namespace Brannoc;

/// <summary>
/// The camera rig: a follow camera that tracks the player and rises with the player's carried stack, and a
/// targeting camera that takes over for focus shots while its priority is raised. It also hands world-space labels
/// the main camera and zooms the follow camera for minigames.
/// </summary>
/// <remarks>
/// The follow camera's virtual camera is its framing body: its tracked-object offset is raised by
/// <see cref="addOffset"/> per carried item above the height it had at initialization. Main thread only.
/// </remarks>
public sealed class CameraSystem : GameSystem, IIniting, IUpdating
{
    /// <summary>Priority of the targeting camera during a focus shot; the follow camera stays below it.</summary>
    public const int FocusPriority = 100;

    /// <summary>Seconds of the follow camera's zoom.</summary>
    public const float ZoomSeconds = 1f;

    public VirtualCamera? followingCamera;

    public VirtualCamera? targetingCamera;

    /// <summary>Height added to the follow camera's tracked point per carried item.</summary>
    public float addOffset = 5f;

    /// <summary>Shows the follow camera's orthographic size when set (debug).</summary>
    public Text? debugText;

    private Camera? mainCamera;
    private PlayerComponent? playerComponent;
    private StackComponent? stackComponent;
    private VirtualCamera? framingTransposer;
    private float defaultOffset;

    public Camera? MainCamera => mainCamera;

    public void OnInit()
    {
        mainCamera = Camera.Main;
#pragma warning disable RS0030 // scene-wide find once, when the system initializes
        playerComponent = FindFirstObjectByType<PlayerComponent>();
#pragma warning restore RS0030
        stackComponent = playerComponent ? playerComponent!.GetStack() : null;
        framingTransposer = followingCamera;
        if (followingCamera && playerComponent)
            followingCamera!.Follow = playerComponent!.Transform;
        ListenUntilDestroyed(Billboard.OnBillboardCreated, AssignMainCamera);
        defaultOffset = framingTransposer ? framingTransposer!.TrackedObjectOffset.Y : 0f;
    }

    public void OnUpdate()
    {
        if (framingTransposer)
        {
            var carried = stackComponent ? stackComponent!.GetContents().Count : 0;
            var offset = framingTransposer!.TrackedObjectOffset;
            framingTransposer.TrackedObjectOffset = new Vector3(offset.X, defaultOffset + carried * addOffset, offset.Z);
        }
        if (debugText && followingCamera)
            debugText!.Value = followingCamera!.OrthographicSize.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The targeting camera follows <paramref name="target"/> at <paramref name="cameraSize"/> and takes over.</summary>
    public void ChangeTarget(Transform target, float cameraSize)
    {
        if (!targetingCamera)
            return;
        targetingCamera!.Follow = target;
        targetingCamera.OrthographicSize = cameraSize;
        targetingCamera.Priority = FocusPriority;
    }

    /// <summary>
    /// After <paramref name="waitTime"/> seconds of game time the targeting camera drops to priority 0 and the follow
    /// camera takes over. A later call does not cancel an earlier one.
    /// </summary>
    public void ResetTarget(float waitTime) => StartRoutine(DropTargetAfter(waitTime));

    /// <summary>Tweens the follow camera's orthographic size to <paramref name="zoomSize"/> over a second.</summary>
    public void ZoomIn(float zoomSize)
    {
        if (followingCamera)
            followingCamera!.OrthographicSizeTo(zoomSize, ZoomSeconds);
    }

    /// <summary>Gives a world-space label the main camera to face.</summary>
    public void AssignMainCamera(Billboard label) => label.SetCamera(mainCamera);

    public VirtualCamera? GetTargetingCamera() => targetingCamera;

    private IEnumerator DropTargetAfter(float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        if (targetingCamera)
            targetingCamera!.Priority = 0;
    }
}
