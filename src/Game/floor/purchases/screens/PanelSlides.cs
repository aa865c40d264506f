using System.Numerics;
using Kestle;

/// <summary>The moves shared by the upgrade panels: slide in with a punch, slide out, and the nod or shake after a press.</summary>
public static class PanelSlides
{
    /// <summary>Seconds of a slide in or out.</summary>
    public const float SlideSeconds = 0.3f;

    private static readonly Vector2 ArrivalPunch = new(0f, 32f);
    private static readonly Vector2 Shake = new(24f, 0f);

    /// <summary>Stops the panel's tweens and moves it to <paramref name="shown"/>; on arrival it punches up.</summary>
    public static void SlideIn(RectTransform panel, Vector2 shown, Ease ease)
    {
        Tweening.Kill(panel);
        panel.AnchoredMoveTo(shown, SlideSeconds).SetEase(ease).OnComplete(panel, static arrived => arrived.PunchAnchoredPosition(ArrivalPunch, 0.6f, 4, 2f));
    }

    /// <summary>Stops the panel's tweens and moves it to <paramref name="hidden"/>, then calls <paramref name="onHidden"/>.</summary>
    public static void SlideOut<T>(RectTransform panel, Vector2 hidden, Ease ease, T state, Action<T> onHidden) where T : class
    {
        Tweening.Kill(panel);
        panel.AnchoredMoveTo(hidden, SlideSeconds).SetEase(ease).OnComplete(state, onHidden);
    }

    /// <summary>Rewinds and stops the panel's tweens, then nods by <paramref name="nod"/> when the offer can go on, else shakes sideways.</summary>
    public static void Feedback(RectTransform panel, bool canGoOn, Vector2 nod)
    {
        Tweening.Rewind(panel);
        Tweening.Kill(panel);
        if (canGoOn)
            panel.PunchAnchoredPosition(nod, 0.6f, 8, 2f);
        else
            panel.PunchAnchoredPosition(Shake, 0.6f, 16, 2f);
    }
}
