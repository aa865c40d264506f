using Brannoc;
using System.Numerics;
using Kestle;

/// <summary>
/// A world-space label that faces its camera: every late frame, while the camera's object is active, its forward is
/// the camera's forward. It announces itself when it starts, so the camera rig can hand it the main camera.
/// </summary>
public sealed class Billboard : Behaviour
{
    [SerializeField] private Camera? targetCamera;

    /// <summary>Raised when a billboard starts, with the billboard; main thread.</summary>
    public static ClassEvent<Billboard> OnBillboardCreated = new();

    public Camera? Camera => targetCamera;

    public void SetCamera(Camera? camera) => targetCamera = camera;

    protected override void Start() => OnBillboardCreated.Invoke(this);

    protected override void LateUpdate()
    {
        // Only the eye sees which way a label faces, and the labels hold no raycast target: a headless run leaves it.
        if (targetCamera == null || Engine.Current.IsHeadless || !targetCamera.GameObject.ActiveInHierarchy)
            return;
        Transform.Rotation = Transform.LookRotation(targetCamera.Transform.Forward, Vector3.UnitY);
    }
}
