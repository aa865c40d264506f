namespace Kestle;

/// <summary>
/// Something drawn in the scene: whether it shows, its material (by name) and its colour. State only; how a
/// material looks in the browser is designer data.
/// </summary>
public class Renderer : Component, IColorTarget
{
    public bool Enabled { get; set; } = true;

    /// <summary>Name of the material drawn with; "" for the default.</summary>
    public string MaterialName
    {
        get => field;
        set => field = value ?? "";
    } = "";

    /// <summary>Tint of the material; white unless set.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>True when enabled on an object active in the hierarchy.</summary>
    public bool IsVisible => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;
}
