using Brannoc;
using Kestle;

/// <summary>The screen of play: it holds the joystick the person steers with.</summary>
public sealed class GameplayScreenUI : UIScreen
{
    public CustomJoystick? inputJoystick;

    /// <summary>
    /// Parts of this screen placed higher on the canvas, over the floor's screens and under the modal ones (the skins
    /// list), shown and hidden with it.
    /// </summary>
    public List<GameObject> overlays = [];

    public override void Open()
    {
        base.Open();
        SetOverlays(true);
    }

    public override void Close()
    {
        SetOverlays(false);
        base.Close();
    }

    protected override void Start()
    {
        if (!inputJoystick)
            inputJoystick = GetComponentInChildren<CustomJoystick>(includeInactive: true);
    }

    private void SetOverlays(bool shown)
    {
        foreach (var overlay in overlays)
        {
            if (overlay)
                overlay.SetActive(shown);
        }
    }
}
