namespace Kestle;

/// <summary>A flat picture in the scene.</summary>
public sealed class SpriteRenderer : Renderer
{
    [SerializeField] private string spriteName = "";

    /// <summary>Name of the picture drawn; "" for none.</summary>
    public string SpriteName
    {
        get => spriteName;
        set => spriteName = value ?? "";
    }
}
