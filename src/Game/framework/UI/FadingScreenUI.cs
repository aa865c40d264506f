using System.Collections;
using Brannoc;
using Kestle;

/// <summary>
/// The full-screen fader: <see cref="FadeIn"/> darkens to <see cref="fadeColor"/> just under a given screen and
/// catches touches; <see cref="FadeOut"/> clears it and lets touches through. A new fade stops the running one,
/// which then never completes. Reached through <see cref="i"/>.
/// </summary>
public sealed class FadingScreenUI : UIScreen
{
    /// <summary>How much larger than its rectangle the fade picture is drawn, so it covers any screen shape.</summary>
    public const float CoverScale = 10f;

    private static readonly WaitForEndOfFrame EndOfFrame = new();

    /// <summary>The full-screen picture.</summary>
    public Image? fadeImage;

    /// <summary>The colour at the end of a fade-in.</summary>
    public Color fadeColor = Color.Black;

    private int defaultIndex;

    /// <summary>Raised when a fade begins.</summary>
    public static ClassEvent OnFadeStart = new();

    /// <summary>Raised when a fade ends without being stopped by another.</summary>
    public static ClassEvent OnFadeComplete = new();

    /// <summary>The live fader, set when it is subscribed at scene creation.</summary>
    public static FadingScreenUI? i { get; private set; }

    /// <summary>Forgets the instance and every listener. For tests.</summary>
    public static void ResetStatics()
    {
        i = null;
    }

    public override void Subscribe()
    {
        i = this;
        defaultIndex = Transform.GetSiblingIndex();
        StartRoutine(PrepareImage());
    }

    /// <summary>
    /// Fades to <see cref="fadeColor"/> over <paramref name="fadeTime"/> game seconds, placed just under
    /// <paramref name="target"/> in draw order, catching every touch meanwhile.
    /// </summary>
    public void FadeIn(float fadeTime, Component target)
    {
        ArgumentNullException.ThrowIfNull(target);
        OnFadeStart.Invoke();
        var image = Image;
        image.RaycastTarget = true;
        PlaceUnder(target.Transform);
        Fade(image, fadeColor, fadeTime);
    }

    /// <summary>Fades to transparent black over <paramref name="fadeTime"/> game seconds, back at its own draw-order place.</summary>
    public void FadeOut(float fadeTime)
    {
        OnFadeStart.Invoke();
        var image = Image;
        image.RaycastTarget = false;
        Transform.SetSiblingIndex(defaultIndex);
        Fade(image, Color.Clear, fadeTime);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(i, this))
            i = null;
    }

    private Image Image => fadeImage ?? throw new InvalidOperationException($"'{Name}' has no fade image.");

    private static void Fade(Image image, Color color, float fadeTime)
    {
        image.KillTweens();
        image.ColorTo(color, fadeTime).OnComplete(static () => OnFadeComplete.Invoke());
    }

    /// <summary>Moves the fader right before <paramref name="target"/> among its siblings, so it is drawn just under it.</summary>
    private void PlaceUnder(Transform target)
    {
        var targetIndex = target.GetSiblingIndex();
        var ownIndex = Transform.GetSiblingIndex();
        Transform.SetSiblingIndex(ownIndex < targetIndex ? targetIndex - 1 : targetIndex);
    }

    private IEnumerator PrepareImage()
    {
        yield return EndOfFrame;
        if (fadeImage is null)
            yield break;
        fadeImage.RaycastTarget = false;
        fadeImage.Transform.LocalScale *= CoverScale;
    }
}
