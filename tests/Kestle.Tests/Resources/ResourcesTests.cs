/*
 * Tests Kestle.Resources, which finds files below registered root folders by path without
 * extension and gives them as text assets or as typed data assets built from JSON. A test writes
 * files into a temporary root, loads them, and checks values, shared instances or the error
 * raised. Roots and loaded assets are static state, so they are reset both before and after a
 * test.
 */
using Kestle.Tests.Support;

namespace Kestle.Tests.Resources;

public sealed class ResourcesTests : IDisposable
{
    private readonly TemporaryFolder content = new();

    public ResourcesTests()
    {
        // Clears any roots already registered, so that this test's folder is the first one
        // searched.
        Kestle.Resources.Reset();
        Kestle.Resources.AddRoot(content.Path);
    }

    public void Dispose()
    {
        Kestle.Resources.Reset();
        content.Dispose();
    }

    /// <summary>
    /// Errors name a file by the root folder's own name followed by the path inside it, not by the
    /// full disk path.
    /// </summary>
    private string RootName => Path.GetFileName(content.Path);

    /// <summary>
    /// Takes the path without its extension, as Load does, and puts fields into the file unescaped,
    /// so it must already be a valid JSON object unless a test wants a failure.
    /// </summary>
    private void WriteItem(string path, string fields) =>
        content.Write(path + ".json", $"{{\"kind\":\"asset\",\"type\":\"TestItem\",\"fields\":{fields}}}");

    [Fact]
    public void AnyFileLoadsAsATextAssetByItsPathWithoutExtension()
    {
        content.Write("Core/config.json", "\uFEFF{\"a\":1}");
        var asset = Kestle.Resources.Load<TextAsset>("Core/config");

        Assert.NotNull(asset);
        Assert.Equal("{\"a\":1}", asset.Text);
        // Bytes keeps the byte order mark that Text drops: 3 bytes for the mark in UTF-8 plus 7
        // for the JSON.
        Assert.Equal(10, asset.Bytes.Length);
        Assert.Equal(("config", "Core/config"), (asset.Name, asset.AssetPath));
        // A leading slash and a backslash are normalised, so this spelling reaches the same cached
        // instance.
        Assert.Same(asset, Kestle.Resources.Load<TextAsset>("/Core\\config"));
        Assert.Null(Kestle.Resources.Load<TextAsset>("Core/missing"));
        Assert.Null(Kestle.Resources.Load<TextAsset>("Nowhere/config"));
    }

    [Fact]
    public void TheFirstRootThatHasAPathWins()
    {
        using var second = new TemporaryFolder();
        Kestle.Resources.AddRoot(second.Path);
        content.Write("a.txt", "first");
        second.Write("a.txt", "second");
        second.Write("b.txt", "only second");

        Assert.Equal("first", Kestle.Resources.Load<TextAsset>("a")!.Text);
        Assert.Equal("only second", Kestle.Resources.Load<TextAsset>("b")!.Text);
        // An empty folder path means everything below the roots. The second root's a.txt is hidden
        // here too, so "a" appears once.
        Assert.Equal(["first", "only second"], Kestle.Resources.LoadAll<TextAsset>("").Select(t => t.Text));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Core/../../secret")]
    [InlineData("C:/secret")]
    [InlineData("")]
    public void PathsOutsideTheRootsAreRefused(string path)
    {
        // These paths throw instead of giving null as a missing file does. In "Core/../../secret"
        // the first ".." only cancels Core and the second leaves the root. The empty path is
        // refused here, though LoadAll accepts it.
        Assert.Throws<ArgumentException>(() => Kestle.Resources.Load<TextAsset>(path));
    }

    [Fact]
    public void TwoFilesOfOnePathAreAnErrorNamingBoth()
    {
        content.Write("Core/config.json", "{}");
        content.Write("Core/config.txt", "");
        // Both files reduce to the path Core/config, and neither extension takes precedence, so
        // the load fails instead of choosing one.
        var error = Assert.Throws<ContentException>(() => Kestle.Resources.Load<TextAsset>("Core/config"));
        Assert.Contains($"{RootName}/Core/config.json", error.Message);
        Assert.Contains($"{RootName}/Core/config.txt", error.Message);
    }

    [Fact]
    public void ADataAssetGetsItsFieldsFromItsFileAndKeepsTheRestAtTheirDefaults()
    {
        content.Write("Notes/cash.txt", "green");
        WriteItem("Items/Gold", "{\"kind\":\"Gold\"}");
        // Leaves out reward, which must therefore stay at its default of 5, and sets the private
        // weight. The two references are paths, which the loader resolves to assets.
        WriteItem("Items/Cash",
            "{\"kind\":\"Cash\",\"colour\":\"#FF000080\",\"rows\":[7],\"upgrade\":{\"asset\":\"Items/Gold\"},\"notes\":{\"asset\":\"Notes/cash\"},\"weight\":2.5}");

        var cash = Kestle.Resources.Load<TestItem>("Items/Cash")!;

        Assert.Equal((ItemKind.Cash, 5, 2.5f), (cash.kind, cash.reward, cash.Weight));
        Assert.Equal((1f, 0f, 0f), (cash.colour.r, cash.colour.g, cash.colour.b));
        // The last two hex digits are alpha: 80 is 128, divided by 255.
        Assert.Equal(128 / 255f, cash.colour.a);
        Assert.Equal([7], cash.rows);
        Assert.Same(Kestle.Resources.Load<TestItem>("Items/Gold"), cash.upgrade);
        Assert.Equal("green", cash.notes!.Text);
        Assert.Equal(("Cash", "Items/Cash"), (cash.Name, cash.AssetPath));
        Assert.True(cash.loadedCalled);
        // Asking for the base type gives the instance already loaded. Asking for an unrelated
        // asset type gives null, not an error, and asking for a TextAsset gives the file's raw
        // JSON.
        Assert.Same(cash, Kestle.Resources.Load<DataAsset>("Items/Cash"));
        Assert.Null(Kestle.Resources.Load<TestConfig>("Items/Cash"));
        Assert.Contains("\"kind\":\"asset\"", Kestle.Resources.Load<TextAsset>("Items/Cash")!.Text);
    }

    [Fact]
    public void AssetsThatReferenceEachOtherShareTheirInstances()
    {
        WriteItem("Items/A", "{\"upgrade\":{\"asset\":\"Items/B\"}}");
        WriteItem("Items/B", "{\"upgrade\":{\"asset\":\"Items/A\"}}");

        // Loading A loads B, which refers back to A while A is still being filled. That reference
        // must find the unfinished instance, or the two would load each other without end.
        var a = Kestle.Resources.Load<TestItem>("Items/A")!;
        Assert.Same(a, a.upgrade!.upgrade);
    }

    [Fact]
    public void NestedRecordsAndListsOfRecordsAreRead()
    {
        WriteItem("Items/Cash", "{}");
        content.Write("Config.json",
            "{\"kind\":\"asset\",\"type\":\"Kestle.Tests.Resources.TestConfig\",\"fields\":{\"items\":[{\"asset\":\"Items/Cash\"}],\"first\":{\"goal\":3},\"missions\":[{\"title\":\"Deposit\",\"goal\":10},{}]}}");

        var config = Kestle.Resources.Load<TestConfig>("Config")!;

        Assert.Same(Kestle.Resources.Load<TestItem>("Items/Cash"), Assert.Single(config.items));
        // The goal is read into the record that TestConfig already holds, so its title stays
        // "default". List elements start as new MissionRecords instead, so the empty {} gives ""
        // and 0.
        Assert.Equal(("default", 3), (config.first.title, config.first.goal));
        Assert.Equal([("Deposit", 10), ("", 0)], config.missions.Select(m => (m.title, m.goal)));
    }

    [Fact]
    public void LoadAllGivesEveryAssetOfTheTypeBelowTheFolderInPathOrder()
    {
        WriteItem("Items/b", "{}");
        WriteItem("Items/a", "{}");
        WriteItem("Items/Rare/c", "{}");
        content.Write("Items/readme.txt", "not an asset");
        content.Write("Items/config.json", "{\"kind\":\"asset\",\"type\":\"TestConfig\"}");
        content.Write("Items/scene.json", "{\"kind\":\"scene\",\"objects\":[]}");
        WriteItem("Other/d", "{}");

        var items = Kestle.Resources.LoadAll<TestItem>("Items");

        // Order is by character code, so the capital R of Rare comes before the lower-case a.
        // Writing b before a keeps creation order from giving this result by luck.
        Assert.Equal(["Items/Rare/c", "Items/a", "Items/b"], items.Select(i => i.AssetPath));
        Assert.Same(Kestle.Resources.Load<TestItem>("Items/a"), items[1]);
        // Counts all six files below Items, whatever they contain: three items, the readme, the
        // config and the scene. Other/d lies outside the folder.
        Assert.Equal(6, Kestle.Resources.LoadAll<TextAsset>("Items").Length);
        Assert.Empty(Kestle.Resources.LoadAll<TestItem>("Missing"));
    }

    /// <summary>
    /// Each case is the whole text of one bad file. Misspelt keys and fields must fail instead of
    /// being ignored. The kind "1" is refused although Enum.Parse would accept a number as text,
    /// and a reference to a missing asset is an error although loading a missing path directly
    /// gives null.
    /// </summary>
    [Theory]
    [InlineData("not json", null, "is not valid JSON")]
    [InlineData("[]", null, "is not a JSON object")]
    [InlineData("{\"kind\":\"scene\",\"objects\":[]}", null, "is not a data asset")]
    [InlineData("{\"kind\":\"asset\",\"type\":\"NoSuchItem\"}", null, "unknown data asset type 'NoSuchItem'")]
    [InlineData("{\"kind\":\"asset\",\"type\":\"TestItem\",\"feilds\":{}}", null, "unknown key 'feilds'")]
    [InlineData("{\"kind\":\"asset\",\"type\":\"TestItem\",\"fields\":{\"rewrd\":1}}", null, "unknown field 'rewrd' on TestItem")]
    [InlineData("{\"kind\":\"asset\",\"type\":\"TestItem\",\"fields\":{\"kind\":\"Glod\"}}", null, "field 'kind' of TestItem has no ItemKind value 'Glod' (values: Salary, Cash, Gold)")]
    [InlineData("{\"kind\":\"asset\",\"type\":\"TestItem\",\"fields\":{\"kind\":1}}", null, "expects a ItemKind name")]
    [InlineData("{\"kind\":\"asset\",\"type\":\"TestItem\",\"fields\":{\"kind\":\"1\"}}", null, "has no ItemKind value '1'")]
    [InlineData("{\"kind\":\"asset\",\"type\":\"TestItem\",\"fields\":{\"reward\":\"5\"}}", null, "field 'reward' of TestItem expects an integer")]
    [InlineData("{\"kind\":\"asset\",\"type\":\"TestItem\",\"fields\":{\"colour\":\"red\"}}", null, "expects a colour \"#RRGGBB\"")]
    [InlineData("{\"kind\":\"asset\",\"type\":\"TestItem\",\"fields\":{\"upgrade\":{\"asset\":\"Items/None\"}}}", null, "references the missing TestItem asset 'Items/None'")]
    [InlineData("{\"kind\":\"asset\",\"type\":\"TestItem\",\"fields\":{\"upgrade\":{\"object\":\"/A\"}}}", null, "a data asset cannot hold")]
    [InlineData("{\"kind\":\"asset\",\"type\":\"TestItem\",\"fields\":{\"upgrade\":{\"asset\":\"Items/Bad\",\"object\":\"/A\"}}}", null, "not exactly one of")]
    [InlineData("{\"kind\":\"asset\",\"type\":\"TestItem\",\"fields\":{\"upgrade\":\"Items/Bad\"}}", null, "expects a reference")]
    public void AnAssetFileThatDoesNotLoadThrowsAnErrorNamingTheFile(string text, string? objectPath, string problem)
    {
        content.Write("Items/Bad.json", text);
        var error = Assert.Throws<ContentException>(() => Kestle.Resources.Load<TestItem>("Items/Bad"));
        Assert.Equal($"{RootName}/Items/Bad.json", error.File);
        // Null in each case here, as the problem lies in a data asset file and not in an object of
        // a scene.
        Assert.Equal(objectPath, error.ObjectPath);
        Assert.Contains(problem, error.Message);
        Assert.StartsWith($"{RootName}/Items/Bad.json: ", error.Message);
    }

    [Fact]
    public void AFailedAssetIsNotCachedSoAFixedFileLoads()
    {
        WriteItem("Items/Cash", "{\"reward\":\"x\"}");
        Assert.Throws<ContentException>(() => Kestle.Resources.Load<TestItem>("Items/Cash"));
        // Rewrites the same path without a reset, so the load below succeeds only if the failure
        // left nothing behind in the cache.
        WriteItem("Items/Cash", "{\"reward\":9}");
        Assert.Equal(9, Kestle.Resources.Load<TestItem>("Items/Cash")!.reward);
    }

    [Fact]
    public void AnAmbiguousTypeNameAsksForTheFullName()
    {
        content.Write("Twin.json", "{\"kind\":\"asset\",\"type\":\"TwinAsset\"}");
        var error = Assert.Throws<ContentException>(() => Kestle.Resources.Load<DataAsset>("Twin"));
        // The short name fits a class in each of two namespaces. The message has to list both, so
        // that the reader can pick the full name to write.
        Assert.Contains("ambiguous data asset type 'TwinAsset': Kestle.Tests.Resources.One.TwinAsset, Kestle.Tests.Resources.Two.TwinAsset; use the full name", error.Message);

        content.Write("Twin.json", "{\"kind\":\"asset\",\"type\":\"Kestle.Tests.Resources.Two.TwinAsset\"}");
        Assert.IsType<Two.TwinAsset>(Kestle.Resources.Load<DataAsset>("Twin"));
    }
}
