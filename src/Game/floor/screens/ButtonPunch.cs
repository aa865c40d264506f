using Kestle;

/// <summary>The shrinking punch a pressed button of the floor's panels gives.</summary>
public static class ButtonPunch
{
    /// <summary>Rewinds and stops the button's tweens, then punches its scale by -0.1 for 0.2 s.</summary>
    public static void Play(Transform button)
    {
        Tweening.Rewind(button);
        Tweening.Kill(button);
        button.PunchScale(-0.1f, 0.2f, 4, 1f);
    }
}
