using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// The minigames' screen: a full-screen curtain that falls before a minigame and lifts behind it, and the reward
/// panel that follows every minigame (its advert, no-thanks and claim buttons). It stays open over the floor and the
/// minigames' own screens.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed partial class MinigamesScreenUI : UIScreen
{
    /// <summary>How much larger than its rectangle the curtain is drawn, so it covers any screen shape.</summary>
    public const float CurtainScale = 10f;

    /// <summary>Seconds of one curtain fade.</summary>
    public float fadeTime = 0.35f;

    /// <summary>The full-screen curtain.</summary>
    public Image? mainFadingImage;

    /// <summary>The curtain became opaque.</summary>
    public GameEvent OnFadeInComplete = new();

    /// <summary>The curtain became clear.</summary>
    public GameEvent OnFadeOutComplete = new();

    /// <summary>True from the start of a fade-in until the next fade-out ends.</summary>
    public bool IsCurtainDown { get; private set; }

    public override void Subscribe()
    {
        base.Subscribe();
        if (mainFadingImage)
        {
            mainFadingImage!.Transform.LocalScale = new Vector3(CurtainScale);
            mainFadingImage.Alpha = 0f;
            mainFadingImage.RaycastTarget = false;
        }
        SubscribeReward();
    }

    /// <summary>The curtain falls over <see cref="fadeTime"/> seconds, catching touches, then raises <see cref="OnFadeInComplete"/>.</summary>
    public void FadeIn()
    {
        IsCurtainDown = true;
        if (!mainFadingImage)
        {
            OnFadeInComplete.Invoke();
            return;
        }
        var image = mainFadingImage!;
        Tweening.Kill(image);
        image.RaycastTarget = true;
        image.FadeTo(1f, fadeTime).SetTarget(image).OnComplete(this, static s => s.OnFadeInComplete.Invoke());
    }

    /// <summary>The curtain lifts over <see cref="fadeTime"/> seconds, then lets touches through and raises <see cref="OnFadeOutComplete"/>.</summary>
    public void FadeOut()
    {
        if (!mainFadingImage)
        {
            IsCurtainDown = false;
            OnFadeOutComplete.Invoke();
            return;
        }
        var image = mainFadingImage!;
        Tweening.Kill(image);
        image.FadeTo(0f, fadeTime).SetTarget(image).OnComplete(this, static s => s.CurtainLifted());
    }

    private void CurtainLifted()
    {
        IsCurtainDown = false;
        mainFadingImage!.RaycastTarget = false;
        OnFadeOutComplete.Invoke();
    }
}
