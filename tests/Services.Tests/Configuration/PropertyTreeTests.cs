/*
 * Checks the property tree beneath the configuration: resolving slash-separated paths, creating
 * missing levels, rejecting keys already in use and merging a patch. Trees are parsed from short
 * JSON texts or built empty, and the results are read back by path, as JSON or from the log. The
 * merge test also fixes the order of events, which handlers rely on when they read neighbouring
 * values.
 */
using Services.Tests.Support;
using Tavrin.Configuration;
using Tavrin.Serialization.Json;

namespace Services.Tests.Configuration;

public sealed class PropertyTreeTests : FrameworkTest
{
    private static PropertyTree Parse(string json) => Json.GetPropertyTreeFromJson(json);

    [Fact]
    public void PathsResolveLevelByLevelAndWarnOnceWhereALevelIsMissing()
    {
        var tree = Parse("{\"a\":{\"x\":1},\"k/slash\":\"direct\"}");

        Assert.Null(tree.GetProperty("a/b/c"));
        // The lookup gets through a and stops at b, so the message names the remaining b/c. It
        // comes once although two levels are missing.
        Assert.Equal(["Requested path b/c cannot be resolved in property tree "], Warnings);
        // A key that itself contains a slash is found whole and not split into levels.
        Assert.Equal("direct", tree.GetProperty("k/slash")!.Value);
        Assert.Equal("1", tree.GetProperty("a/x")!.Value);
        Assert.Null(tree.GetPropertyTree("missing"));
        Assert.Single(Warnings);
    }

    [Fact]
    public void GettingWithADefaultCreatesThePropertyAndItsSubTrees()
    {
        var tree = new PropertyTree();

        var created = tree.GetProperty("a/b/c", "v")!;

        Assert.Same(created, tree.GetProperty("a/b/c"));
        Assert.Equal("{\"a\":{\"b\":{\"c\":\"v\"}}}", Json.GetJsonFromPropertyTree(tree));
    }

    [Fact]
    public void AKeyInUseIsRejectedWhileDiagnosticsThrow()
    {
        // Comes first because the checks below expect rejected calls to throw.
        Tavrin.Diagnostics.Exceptions.Initialize(null);
        var tree = Parse("{\"p\":1,\"t\":{}}");

        Assert.Equal("A property with the same key 'p' already exists in the property tree. Consider using AddOrUpdateProperty method if you want different behaviour. (Parameter 'key')",
            Assert.Throws<ArgumentException>(() => tree.AddPropertyTree("p", new PropertyTree())).Message);
        // Properties and subtrees share one set of keys, so the conflict is tested in both
        // directions.
        Assert.Throws<ArgumentException>(() => tree.AddProperty("t", "x"));
        Assert.Throws<ArgumentNullException>(() => tree.GetProperty(null!));
    }

    [Fact]
    public void APatchMergesSubTreesAndAnnouncesChangesAfterItIsIn()
    {
        var tree = Parse("{\"a\":{\"x\":\"1\",\"y\":\"2\"},\"p\":\"old\",\"t\":{\"deep\":1},\"keep\":{\"z\":1}}");
        var x = tree.GetProperty("a/x")!;
        var seen = new List<string>();
        // The handler for x reads y, so the recorded text shows whether the rest of the patch was
        // already in when the event came.
        x.ValueChangedFrom += (now, old) => seen.Add($"{old}->{now} y={tree.GetProperty("a/y")!.Value}");
        tree.ObjectChanged += () => seen.Add("changed");

        // Covers two changed values, a new one, a value that becomes a tree, a tree set to null
        // and a tree given text.
        tree.Update(Parse("{\"a\":{\"x\":\"9\",\"y\":\"8\",\"w\":\"new\"},\"p\":{\"now\":\"tree\"},\"t\":null,\"keep\":\"text\"}"));

        // y is already 8 when x is announced, and the event for the whole tree follows the one for
        // the single property.
        Assert.Equal(["1->9 y=8", "changed"], seen);
        Assert.Equal("new", tree.GetProperty("a/w")!.Value);
        Assert.Equal("tree", tree.GetProperty("p/now")!.Value);
        // Null turns the subtree into a property under the same key. Other text is refused, so
        // keep remains a tree and a warning is logged.
        Assert.True(tree.ContainsPropertyKey("t"));
        Assert.False(tree.ContainsPropertyTreeKey("t"));
        Assert.True(tree.ContainsPropertyTreeKey("keep"));
        Assert.Equal(["The change from PropertyTree to Property is not supported for values other than 'null'!"], Warnings);
    }
}
