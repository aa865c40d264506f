using Kestle;

namespace Bank.Web.Looks;

/// <summary>
/// What a picture (an image's or sprite renderer's sprite name) looks like in the page: a shape in a colour, tinted
/// by the image's colour, with an optional icon (a short text, drawn centred over it).
/// </summary>
[Serializable]
public sealed class SpriteLook
{
    [SerializeField] private string name = "";
    [SerializeField] private SpriteShape shape = SpriteShape.Rectangle;
    [SerializeField] private Color color = Color.White;
    [SerializeField] private string icon = "";
    [SerializeField] private Color iconColor = Color.White;

    public string Name => name;

    public SpriteShape Shape => shape;

    public Color Color => color;

    /// <summary>The icon's text, "" for none; the page fits it to the picture's height.</summary>
    public string Icon => icon;

    public Color IconColor => iconColor;
}
