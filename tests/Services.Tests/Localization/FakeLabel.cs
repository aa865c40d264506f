/*
 * Hosts a LocalizedLabelController without an engine text, so that layout can be tested by reading
 * properties. The constructor hands the label to its controller, which reads the font, box and
 * style settings here. Results come back through SetText, ApplyScale and Updated, and tests read
 * them from Text, Scale and Updates.
 */
using Kestle;
using Tavrin.Localization;

namespace Services.Tests.Localization;

/// <summary>A label widget that records what its controller gives it.</summary>
public sealed class FakeLabel : ILocalizedLabel
{
    public FakeLabel(Font font, float width = 1000f, float height = 1000f)
    {
        Font = font;
        MaximumWidth = width;
        MaximumHeight = height;
        // Runs last, so the controller meets a label whose font and box are already set.
        Controller.Initialize(this);
    }

    public LocalizedLabelController Controller { get; } = new();

    public event Action<ILocalizedLabel>? FontChanged;

    public float MaximumWidth { get; set; }

    public float MaximumHeight { get; set; }

    public float LineSpacing { get; set; } = 1f;

    public int FontSize { get; set; } = 10;

    public bool Resize { get; set; } = true;

    public bool IsActive { get; set; } = true;

    public bool SupportRichText { get; set; } = true;

    public bool AlwaysApplyBiDi { get; set; }

    public Font? Font { get; set; }

    public FontStyle FontStyle { get; set; }

    public EngineObject? Context => null;

    public float FontPixelScale { get; set; } = 1f;

    /// <summary>
    /// Stays at -1 until ApplyScale is called.
    /// </summary>
    public float Scale { get; private set; } = -1f;

    public string Text { get; private set; } = "";

    public int Updates { get; private set; }

    public void ApplyScale(float scale) => Scale = scale;

    public void SetText(string text) => Text = text;

    public void Updated()
    {
        Updates++;
        FontChanged?.Invoke(this);
    }
}
