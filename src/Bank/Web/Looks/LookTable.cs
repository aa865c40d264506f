using Kestle;

namespace Bank.Web.Looks;

/// <summary>
/// The designer's looks numbered as frames refer to them: shape looks (materials, renderer kinds, components, tags,
/// in that order) and sprite looks, with the look-ups the frame encoder makes for each thing it meets.
/// </summary>
/// <remarks>
/// Look-ups by name and by class are cached, so a steady frame allocates nothing; a name without a look is logged
/// once. Main thread only, except <see cref="Shapes"/> and <see cref="Sprites"/>, which never change.
/// </remarks>
internal sealed class LookTable
{
    public const int None = -1;

    private readonly Dictionary<string, int> byMaterial = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> byRendererKind = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> byComponentName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> bySprite = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, int> rendererLookByType = [];
    private readonly Dictionary<Type, int> componentLookByType = [];
    private readonly (string Tag, int Look)[] tagLooks;
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public LookTable(RenderLooks looks)
    {
        ArgumentNullException.ThrowIfNull(looks);
        Background = looks.Background;
        var shapes = new List<ShapeLook>();
        AddAll(looks.Materials, byMaterial, shapes, "material");
        AddAll(looks.Renderers, byRendererKind, shapes, "renderer kind");
        AddAll(looks.Components, byComponentName, shapes, "component");
        var tags = new Dictionary<string, int>(StringComparer.Ordinal);
        AddAll(looks.Tags, tags, shapes, "tag");
        tagLooks = [.. tags.Select(pair => (pair.Key, pair.Value))];
        Shapes = shapes;
        var sprites = new List<SpriteLook>();
        foreach (var sprite in looks.Sprites)
        {
            if (!bySprite.TryAdd(sprite.Name, sprites.Count))
                throw new ArgumentException($"Two sprite looks are named '{sprite.Name}'.", nameof(looks));
            sprites.Add(sprite);
        }
        Sprites = sprites;
    }

    public Color Background { get; }

    public IReadOnlyList<ShapeLook> Shapes { get; }

    public IReadOnlyList<SpriteLook> Sprites { get; }

    /// <summary>True when some component class has a look, so objects' components are worth looking at.</summary>
    public bool HasComponentLooks => byComponentName.Count > 0;

    public bool HasTagLooks => tagLooks.Length > 0;

    /// <summary>The look of a renderer: its material's, else its kind's; <see cref="None"/> when neither has one.</summary>
    public int RendererLook(Renderer renderer)
    {
        var material = renderer.MaterialName;
        if (material.Length > 0)
        {
            if (byMaterial.TryGetValue(material, out var look))
                return look;
            ReportOnce(material, "Browser looks: no look for the material '{0}'; drawn as its renderer kind.");
        }
        var type = renderer.GetType();
        if (!rendererLookByType.TryGetValue(type, out var kindLook))
        {
            kindLook = byRendererKind.GetValueOrDefault(type.Name, None);
            rendererLookByType.Add(type, kindLook);
        }
        return kindLook;
    }

    /// <summary>The look of objects that carry a component of this class, or <see cref="None"/>.</summary>
    public int ComponentLook(Type componentType)
    {
        if (!componentLookByType.TryGetValue(componentType, out var look))
        {
            look = byComponentName.GetValueOrDefault(componentType.Name, None);
            componentLookByType.Add(componentType, look);
        }
        return look;
    }

    /// <summary>The look drawn beneath objects of the tag, or <see cref="None"/>.</summary>
    public int TagLook(string tag)
    {
        foreach (var (name, look) in tagLooks)
        {
            if (string.Equals(name, tag, StringComparison.Ordinal))
                return look;
        }
        return None;
    }

    /// <summary>The look of a picture; <see cref="None"/> for no name or a name without a look (logged once).</summary>
    public int SpriteLook(string? sprite)
    {
        if (string.IsNullOrEmpty(sprite))
            return None;
        if (bySprite.TryGetValue(sprite, out var look))
            return look;
        ReportOnce(sprite, "Browser looks: no look for the sprite '{0}'; drawn as a plain rectangle.");
        return None;
    }

    private void ReportOnce(string name, string format)
    {
        if (reported.Add(name))
            Debug.LogWarningFormat(format, name);
    }

    private static void AddAll(List<ShapeLook> source, Dictionary<string, int> index, List<ShapeLook> shapes, string what)
    {
        foreach (var look in source)
        {
            if (!index.TryAdd(look.Name, shapes.Count))
                throw new ArgumentException($"Two looks are given for the {what} '{look.Name}'.");
            shapes.Add(look);
        }
    }
}
