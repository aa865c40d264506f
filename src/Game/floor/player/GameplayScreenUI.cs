using Brannoc;

/// <summary>The screen of play: it holds the joystick the person steers with.</summary>
public sealed class GameplayScreenUI : UIScreen
{
    public CustomJoystick? inputJoystick;

    protected override void Start()
    {
        if (!inputJoystick)
            inputJoystick = GetComponentInChildren<CustomJoystick>(includeInactive: true);
    }
}
