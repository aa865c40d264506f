namespace Kestle;

/// <summary>
/// Something drawn in the scene: whether it shows, its material (by name) and its colour. State only; how a
/// material looks in the browser is designer data.
/// </summary>
public class Renderer : Component, IColorTarget
{
    [SerializeField] private bool enabled = true;
    [SerializeField] private string materialName = "";
    [SerializeField] private Color color = Color.White;

    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    /// <summary>Name of the material drawn with; "" for the default.</summary>
    public string MaterialName
    {
        get => materialName;
        set => materialName = value ?? "";
    }

    /// <summary>Tint of the material; white unless set.</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>True when enabled on an object active in the hierarchy.</summary>
    public bool IsVisible => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;
}
