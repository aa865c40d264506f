using System.Numerics;
using Kestle;

/// <summary>The goal banner of the minigames' screens: grows in and shrinks away.</summary>
public static class MinigameBanner
{
    public const float Seconds = 0.6f;

    public static void Show(Transform? banner)
    {
        if (!banner)
            return;
        banner!.LocalScale = Vector3.Zero;
        Tweening.Rewind(banner);
        Tweening.Kill(banner);
        banner.ScaleTo(1f, Seconds).SetEase(Ease.OutBack);
    }

    public static void Hide(Transform? banner)
    {
        if (!banner)
            return;
        Tweening.Rewind(banner!);
        Tweening.Kill(banner!);
        banner!.ScaleTo(0f, Seconds).SetEase(Ease.InBack);
    }
}

/// <summary>
/// The tutorial hand of a minigame's screen: the first play shows it as the scene holds it and its first touch hides
/// it; every later play shows it again and keeps it at least 2 s.
/// </summary>
public sealed class TutorialHand(float hideSeconds = 0.4f)
{
    public const float GuardSeconds = 2f;

    private float nextInput;

    public bool IsHidden { get; private set; }

    public void Show(Transform? hand)
    {
        if (!IsHidden)
            return;
        nextInput = Time.TimeSinceStart + GuardSeconds;
        IsHidden = false;
        if (!hand)
            return;
        hand!.LocalScale = Vector3.Zero;
        Tweening.Rewind(hand);
        Tweening.Kill(hand);
        hand.ScaleTo(1f, 0.4f).SetEase(Ease.OutBack);
    }

    public void Hide(Transform? hand)
    {
        if (IsHidden || Time.TimeSinceStart < nextInput)
            return;
        IsHidden = true;
        if (!hand)
            return;
        Tweening.Rewind(hand!);
        Tweening.Kill(hand!);
        hand!.ScaleTo(0f, hideSeconds).SetEase(Ease.InBack);
    }
}
