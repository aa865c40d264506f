namespace Kestle;

/// <summary>A flat picture in the scene.</summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>Name of the picture drawn; "" for none.</summary>
    public string SpriteName
    {
        get => field;
        set => field = value ?? "";
    } = "";
}
