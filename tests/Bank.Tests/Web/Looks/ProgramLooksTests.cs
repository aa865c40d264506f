/*
 * Checks the program's look table from two sides: the names its content JSON uses, and the welcome
 * message built from it. The constructor registers the content folder with the static Resources
 * and loads the table from there, and Dispose resets Resources. xUnit creates an instance per test
 * case, so each one loads its own table. For the content check, Collect walks every JSON file and
 * fills two sets of names, which are then compared with the names in the table.
 */
using System.Text.Json;
using Bank.Web.Looks;
using Bank.Web.Protocol;
using Kestle;

namespace Bank.Tests.Web.Looks;

/// <summary>The program's own looks (content/Browser/Looks) against what its content draws.</summary>
public sealed class ProgramLooksTests : IDisposable
{
    private readonly LookTable looks;

    public ProgramLooksTests()
    {
        // The root has to be registered before the load below, which looks the table up by its
        // content path.
        Resources.AddRoot(GameSession.DefaultContentFolder);
        looks = new LookTable(Resources.Load<RenderLooks>(RenderLooks.ContentPath)!);
    }

    /// <summary>
    /// Resources is static, so without the reset the added root would outlive this test.
    /// </summary>
    public void Dispose() => Resources.Reset();

    [Fact]
    public void EveryMaterialAndSpriteTheContentNamesHasALook()
    {
        var materials = new SortedSet<string>();
        var sprites = new SortedSet<string>();
        foreach (var file in Directory.EnumerateFiles(GameSession.DefaultContentFolder, "*.json", SearchOption.AllDirectories))
            Collect(JsonDocument.Parse(File.ReadAllText(file)).RootElement, materials, sprites);
        var shapeNames = looks.Shapes.Select(l => l.Name).ToHashSet();
        var spriteNames = looks.Sprites.Select(l => l.Name).ToHashSet();

        // Only one direction is checked: a name used in content without a look fails, while a look
        // that no content names passes.
        Assert.Equal([], materials.Except(shapeNames));
        Assert.Equal([], sprites.Except(spriteNames));
    }

    /// <summary>The welcome is written member by member; it must stay what the serializer makes of its shape.</summary>
    [Fact]
    public void TheWelcomeIsTheSerializedMessageOfTheLooks()
    {
        // The serializer writes an anonymous type's members in declaration order and the result is
        // compared as text, so the order here matters as much as the values.
        var expected = JsonSerializer.SerializeToUtf8Bytes(new
        {
            type = "welcome",
            version = BrowserProtocol.Version,
            developer = false,
            background = looks.Background.ToHex(),
            shapes = looks.Shapes.Select(look => new
            {
                shape = Camel(look.Shape.ToString()),
                size = new[] { look.Size.X, look.Size.Y, look.Size.Z },
                color = look.Color.ToHex(),
                outline = look.Outline.ToHex(),
                accent = look.Accent.ToHex(),
                lineWidth = look.LineWidth,
            }),
            sprites = looks.Sprites.Select(sprite => new
            {
                shape = Camel(sprite.Shape.ToString()),
                color = sprite.Color.ToHex(),
                icon = sprite.Icon,
                iconColor = sprite.IconColor.ToHex(),
            }),
        });

        Assert.Equal(System.Text.Encoding.UTF8.GetString(expected), System.Text.Encoding.UTF8.GetString(WelcomeMessage.Create(looks)));

        // Lowers the first letter only, so None becomes none.
        static string Camel(string name) => char.ToLowerInvariant(name[0]) + name[1..];
    }

    [Theory]
    [InlineData("MeshRenderer")]
    [InlineData("SkinnedMeshRenderer")]
    [InlineData("SpriteRenderer")]
    public void EveryRendererKindHasALookSoNoRendererGoesUndrawn(string kind) =>
        Assert.Contains(looks.Shapes, l => l.Name == kind && l.Shape != LookShape.None);

    /// <summary>Fields that hold a sprite name: an image's, a screen's pictures (iconSprite, buyBackground), an item's icons.</summary>
    private static bool NamesASprite(string field) =>
        field is "sprite" or "spriteName" or "Icon" or "BigIcon" || field.EndsWith("Sprite", StringComparison.Ordinal) || field.EndsWith("Background", StringComparison.Ordinal);

    private static void Collect(JsonElement element, ISet<string> materials, ISet<string> sprites)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    // An empty string names nothing and is skipped.
                    if (property.Value.ValueKind == JsonValueKind.String && property.Value.GetString() is { Length: > 0 } name)
                    {
                        if (property.Name == "materialName")
                            materials.Add(name);
                        else if (NamesASprite(property.Name))
                            sprites.Add(name);
                    }
                    else if (property.Name == "materials" && property.Value.ValueKind == JsonValueKind.Array)
                    {
                        // A character's choice of looks.
                        foreach (var material in property.Value.EnumerateArray().Where(m => m.ValueKind == JsonValueKind.String))
                            materials.Add(material.GetString()!);
                    }
                    // Runs for handled values too, without adding them twice, since a bare string
                    // matches no case below. With "materials": ["A", {"sprite": "B"}], A is added
                    // above and this call finds B.
                    Collect(property.Value, materials, sprites);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                    Collect(item, materials, sprites);
                break;
        }
    }
}
