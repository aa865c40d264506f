using Kestle;

namespace Brannoc;

/// <summary>One floating income text; pooled copies are reused.</summary>
public class PopupTextUI : Behaviour
{
    /// <summary>Every popup made in this scene; a popup joins when created and leaves only when destroyed.</summary>
    public static readonly ClassWideSet<PopupTextUI> Hashset = new();

    /// <summary>The popups now enabled: those on screen, not those waiting in their pool.</summary>
    public static readonly ClassWideSet<PopupTextUI> OnScreen = new();

    public Text? popupText;

    /// <summary>Game-clock time at which the popup starts to shrink.</summary>
    public float lifeTime;

    private RectTransform? rectTransform;

    /// <summary>True while the game clock is before <see cref="lifeTime"/>.</summary>
    public bool IsAlive() => Time.TimeSinceStart < lifeTime;

    /// <summary>The popup starts to shrink <paramref name="amount"/> game seconds from now.</summary>
    public void SetLifetime(float amount) => lifeTime = Time.TimeSinceStart + amount;

    public Text? GetText() => popupText;

    /// <summary>The popup's rectangle (its own transform when it has none).</summary>
    public Transform GetRectTransform() => rectTransform ?? Transform;

    protected override void Awake()
    {
        rectTransform = Transform as RectTransform;
        Hashset.Add(this);
    }

    protected override void OnEnable() => OnScreen.Add(this);

    protected override void OnDisable() => OnScreen.Remove(this);

    protected override void OnDestroy() => Hashset.Remove(this);
}
