using Kestle;
using Tavrin.FilteredLogger;

namespace Tavrin.Localization;

/// <summary>
/// A <see cref="Kestle.Text"/> laid out by its own <see cref="LocalizedLabelController"/>: the box is the text's
/// rectangle, font and size are the text's, the controller's scale shrinks the shown font size and its lines
/// (broken with "\n", in visual order) are written into the text. Designer data fill <see cref="Controller"/> (a
/// key, a wrap mode). Main thread.
/// </summary>
/// <remarks>
/// The scene wakes before the service container has its services, so until the container has started the label
/// waits and then lays its text out; from then on it follows language changes. A label that something else has
/// written into (a screen showing a text of its own) is let go: the controller no longer touches it.
/// </remarks>
public sealed class LocalizedLabel : Behaviour, ILocalizedLabel
{
    [SerializeField] private LocalizedLabelController controller = new();
    [SerializeField] private bool resize = true;
    [SerializeField] private float lineSpacing = 1f;

    [NonSerialized] private Text? text;
    [NonSerialized] private float designedFontSize;
    [NonSerialized] private HorizontalWrapMode designedOverflow;
    [NonSerialized] private string? shown;
    [NonSerialized] private bool waitingForContainer;
    [NonSerialized] private bool letGo;
    [NonSerialized] private Action? containerStarted;

    public event Action<ILocalizedLabel>? FontChanged;

    public LocalizedLabelController Controller => controller;

    /// <summary>The text this label writes into; null before it woke or without one.</summary>
    public Text? Text => text;

    /// <summary>The font size the designer gave the text; the shown size is this times <see cref="Scale"/>.</summary>
    public float DesignedFontSize => designedFontSize;

    /// <summary>The last scale the controller applied (1 when the text fits its box as designed).</summary>
    public float Scale { get; private set; } = 1f;

    public float MaximumWidth => text ? text!.RectTransform.Size.X : 0f;

    public float MaximumHeight => text ? text!.RectTransform.Size.Y : 0f;

    public float LineSpacing => lineSpacing;

    public int FontSize => (int)MathF.Round(designedFontSize);

    public bool Resize => resize;

    /// <summary>Live, with a text that still shows what the controller last wrote.</summary>
    public bool IsActive => IsActiveAndEnabled && StillShown();

    public bool SupportRichText => text is { RichText: true };

    public bool AlwaysApplyBiDi { get; set; }

    public Font? Font
    {
        get => text ? text!.Font : null;
        set
        {
            if (!text || value is null || ReferenceEquals(text!.Font, value))
                return;
            text.Font = value;
            FontChanged?.Invoke(this);
        }
    }

    public FontStyle FontStyle => FontStyle.Normal;

    public EngineObject? Context => GameObject;

    /// <summary>Font sizes and the box are both in the canvas's units.</summary>
    public float FontPixelScale => 1f;

    public void ApplyScale(float scale)
    {
        Scale = scale;
        if (text && scale > 0f)
            text!.FontSize = designedFontSize * scale;
    }

    public void SetText(string value)
    {
        if (!text)
            return;
        text!.Value = value;
        shown = text.Value;
    }

    public void Updated() { }

    protected override void Awake()
    {
        text = GetComponent<Text>();
        if (!text)
        {
            Log.Warning($"{nameof(LocalizedLabel)} on '{GameObject.Name}' has no Text to write into.", GameObject);
            return;
        }
        designedFontSize = text!.FontSize;
        designedOverflow = text.HorizontalOverflow;
        // The controller breaks the lines; the host keeps them.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        shown = text.Value;
        controller.Initialize(this);
        // Core.Localization is read before Core.IsInitialized: the latter would set the container up from a scene load.
        if (Core.Localization is null || !Core.IsInitialized)
        {
            waitingForContainer = true;
            Core.InitializationSucceeded += containerStarted ??= OnContainerStarted;
        }
    }

    protected override void OnEnable()
    {
        if (!waitingForContainer)
            controller.UpdateIfDirty();
    }

    protected override void OnDestroy()
    {
        StopWaiting();
        // also when the text went first: the controller still leaves the service it joined
        controller.Deinitialize();
    }

    /// <summary>Whether the text still holds what the controller wrote; the first time it does not, its designed size and wrapping come back.</summary>
    private bool StillShown()
    {
        if (!text || letGo)
            return false;
        if (ReferenceEquals(text!.Value, shown))
            return true;
        letGo = true;
        Scale = 1f;
        text.FontSize = designedFontSize;
        text.HorizontalOverflow = designedOverflow;
        return false;
    }

    private void OnContainerStarted()
    {
        StopWaiting();
        controller.MarkDirty();
    }

    private void StopWaiting()
    {
        if (!waitingForContainer)
            return;
        waitingForContainer = false;
        Core.InitializationSucceeded -= containerStarted;
    }
}
