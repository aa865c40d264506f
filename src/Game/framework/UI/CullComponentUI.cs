using Kestle;

/// <summary>A list item that <see cref="OffScreenCullUI"/> hides while it is outside the list's visible area.</summary>
public sealed class CullComponentUI : Behaviour
{
    /// <summary>Take part in culling; a disabled item is left as it is.</summary>
    public bool isEnabled = true;

    private RectTransform? rectTransform;

    public bool IsEnabled => isEnabled;

    public void SetEnabled(bool value) => isEnabled = value;

    /// <summary>The item's own rectangle, taken when it is created.</summary>
    /// <exception cref="InvalidOperationException">The item's object has no rectangle.</exception>
    public RectTransform GetRectTransform() =>
        rectTransform ??= Transform as RectTransform ?? throw new InvalidOperationException($"'{Name}' is not a user-interface element.");

    protected override void Awake() => rectTransform = Transform as RectTransform;
}
