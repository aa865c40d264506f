using System.Numerics;
using Brannoc;

/// <summary>
/// Sizes the player's grab box from the grab-modifier zones: (scale, 1, scale) on entering a zone, (1, 1, 1) on
/// leaving any. Zones do not nest; the box's centre is kept.
/// </summary>
public sealed class GrabmodifierSystem : GameSystem
{
    public void UpscaleGrabber(float grabScale) => SetPlayerBox(new Vector3(grabScale, 1f, grabScale));

    public void DownscaleGrabber() => SetPlayerBox(Vector3.One);

    protected override void OnEnable()
    {
        Listen(GrabmodifierComponent.OnGrabzoneEnter, UpscaleGrabber);
        Listen(GrabmodifierComponent.OnGrabzoneExit, DownscaleGrabber);
    }

    private static void SetPlayerBox(Vector3 size)
    {
        foreach (var grabber in GrabComponent.Hashset)
        {
            if (grabber.IsPlayer() && grabber.GetCollider() is { } box)
                grabber.SetSize(box.Center, size);
        }
    }

}
