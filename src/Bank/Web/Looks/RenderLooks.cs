using Kestle;

namespace Bank.Web.Looks;

/// <summary>
/// The designer's looks of the browser page: how each thing of the scene is drawn. A renderer is drawn with the
/// look of its material name, else the look of its kind ("MeshRenderer", "SkinnedMeshRenderer", "SpriteRenderer");
/// an object with an enabled component of a class in <see cref="Components"/> (zones) gets that look too, and an
/// object of a tag in <see cref="Tags"/> gets that look beneath it (the player's ring). Pictures are drawn by sprite
/// name, an unknown name as a plain rectangle of the image's colour.
/// </summary>
public sealed class RenderLooks : DataAsset
{
    /// <summary>Where the page finds its looks among the content.</summary>
    public const string ContentPath = "Browser/Looks";

    [SerializeField] private Color background = new(0.08f, 0.09f, 0.11f);
    [SerializeField] private List<ShapeLook> materials = [];
    [SerializeField] private List<ShapeLook> renderers = [];
    [SerializeField] private List<ShapeLook> components = [];
    [SerializeField] private List<ShapeLook> tags = [];
    [SerializeField] private List<SpriteLook> sprites = [];

    /// <summary>The page around the game's screen, and the screen where no camera draws.</summary>
    public Color Background
    {
        get => background;
        set => background = value;
    }

    public List<ShapeLook> Materials => materials;

    public List<ShapeLook> Renderers => renderers;

    public List<ShapeLook> Components => components;

    public List<ShapeLook> Tags => tags;

    public List<SpriteLook> Sprites => sprites;
}
