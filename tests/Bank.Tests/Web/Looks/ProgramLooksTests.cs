using System.Text.Json;
using Bank.Web.Looks;
using Kestle;

namespace Bank.Tests.Web.Looks;

/// <summary>The program's own looks (content/Browser/Looks) against what its content draws.</summary>
public sealed class ProgramLooksTests : IDisposable
{
    private readonly LookTable looks;

    public ProgramLooksTests()
    {
        Resources.AddRoot(GameSession.DefaultContentFolder);
        looks = new LookTable(Resources.Load<RenderLooks>(RenderLooks.ContentPath)!);
    }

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

        Assert.Equal([], materials.Except(shapeNames));
        Assert.Equal([], sprites.Except(spriteNames));
    }

    [Theory]
    [InlineData("MeshRenderer")]
    [InlineData("SkinnedMeshRenderer")]
    [InlineData("SpriteRenderer")]
    public void EveryRendererKindHasALookSoNoRendererGoesUndrawn(string kind) =>
        Assert.Contains(looks.Shapes, l => l.Name == kind && l.Shape != LookShape.None);

    private static void Collect(JsonElement element, ISet<string> materials, ISet<string> sprites)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    if (property.Value.ValueKind == JsonValueKind.String && property.Value.GetString() is { Length: > 0 } name)
                    {
                        if (property.Name == "materialName")
                            materials.Add(name);
                        else if (property.Name is "sprite" or "spriteName")
                            sprites.Add(name);
                    }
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
