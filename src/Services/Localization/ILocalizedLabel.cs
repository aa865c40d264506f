using Kestle;

namespace Tavrin.Localization;

/// <summary>A label widget as <see cref="LocalizedLabelController"/> sees it; the widget's adapter implements it and owns one controller.</summary>
public interface ILocalizedLabel
{
    event Action<ILocalizedLabel>? FontChanged;

    /// <summary>Width of the label's box.</summary>
    float MaximumWidth { get; }

    /// <summary>Height of the label's box.</summary>
    float MaximumHeight { get; }

    /// <summary>Line spacing multiplier.</summary>
    float LineSpacing { get; }

    int FontSize { get; }

    /// <summary>Whether the text may shrink (and wrap) to fit the box.</summary>
    bool Resize { get; }

    bool IsActive { get; }

    bool SupportRichText { get; }

    bool AlwaysApplyBiDi { get; set; }

    Font? Font { get; set; }

    FontStyle FontStyle { get; }

    /// <summary>The scene object logs name as their context.</summary>
    EngineObject? Context { get; }

    /// <summary>Screen units per font unit.</summary>
    float FontPixelScale { get; }

    void ApplyScale(float scale);

    void SetText(string text);

    /// <summary>Called after every update of scale and text.</summary>
    void Updated();
}
