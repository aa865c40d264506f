/*
 * Checks how a loaded Config hands out typed records and keeps them current. The nested node types
 * stand for the kinds of record: one with its own key, a second type under that same key, one with
 * free-form data held as text, and one keyed by its type name. A test loads a small JSON text,
 * asks for a record by key, and then compares instances, field values, update counts or the log.
 * Records are kept in local variables because the caching is tested only while a record is held.
 */
using Services.Tests.Support;
using Tavrin.Configuration;
using Tavrin.Serialization.Json;

namespace Services.Tests.Configuration;

public sealed class ConfigTests : FrameworkTest
{
    /// <summary>
    /// The initial values differ from those in the test texts, so a field shows whether it was
    /// loaded or left at its default. The counter records how often the update callback ran.
    /// </summary>
    public sealed class ShopNode : ConfigNode
    {
        public int price = 10;
        public List<int> levels = [1];
        public string title = "shop";
        public int updates;

        public override string Key => "shop";

        protected override void OnContentExternallyUpdated() => updates++;
    }

    /// <summary>
    /// Shares the key of ShopNode but not its type, which provokes the cache conflict.
    /// </summary>
    public sealed class OtherNode : ConfigNode
    {
        public override string Key => "shop";
    }

    public sealed class NotesNode : SerializedConfigNode
    {
        public override string Key => "notes";
    }

    public sealed class PlainNode : JsonConfigNode
    {
        public int level;
        public int updates;

        protected override void OnContentExternallyUpdated() => updates++;
    }

    private static Config Load(string json) => ConfigTools.LoadConfig(json);

    [Fact]
    public void TheSameRecordIsReturnedWhileItIsHeld()
    {
        var config = Load("{\"shop\":{\"price\":25}}");

        var first = config.GetDeserializedPropertyTree<ShopNode>("shop");
        var second = config.GetDeserializedPropertyTree<ShopNode>("shop");

        Assert.Same(first, second);
        // 25 comes from the text; the title is missing there and keeps its initial value.
        Assert.Equal((25, "shop"), (first.price, first.title));
    }

    [Fact]
    public void ADifferentTypeForACachedTreeIsReportedAndGetsAFreshRecord()
    {
        var config = Load("{\"shop\":{\"price\":25}}");
        var held = config.GetDeserializedPropertyTree<ShopNode>("shop");

        var other = config.GetDeserializedPropertyTree<OtherNode>("shop");

        Assert.NotNull(other);
        Assert.Contains(Errors, e => e.StartsWith($"Requested property tree as type '{typeof(OtherNode).FullName}' is incompatible with instance cache (type '{typeof(ShopNode).FullName}')", StringComparison.Ordinal));
        // The mismatched request must not displace the cached record. Using the variable here also
        // keeps the first record reachable through the request before it.
        Assert.Same(held, config.GetDeserializedPropertyTree<ShopNode>("shop"));
    }

    [Fact]
    public void AMissingNodeGivesOneDefaultsRecordWhileHeld()
    {
        var config = Load("{}");

        var first = config.GetDeserializedPropertyTree<ShopNode>("shop");

        Assert.Equal(10, first.price);
        Assert.Same(first, config.GetDeserializedPropertyTree<ShopNode>("shop"));
        // Two reads give one message, since the second is answered with the record already made.
        Assert.Single(Console.Messages(Kestle.LogSeverity.Info), "Could not find property tree data under shop. Defaulting values!");
    }

    [Fact]
    public void ANodeWithValuesOfTheWrongTypeIsNamedInTheLog()
    {
        var config = Load("{\"shop\":{\"price\":\"lots\",\"levels\":7}}");

        var node = config.GetDeserializedPropertyTree<ShopNode>("shop");

        // A value that cannot be converted gives 0, not the 10 set by the initializer; that
        // default is for a missing node or field.
        Assert.Equal(0, node.price);
        Assert.Contains("Config node 'shop' holds values that do not fit ShopNode; those fields took fallback values.", Errors);
    }

    [Fact]
    public void APatchUpdatesLiveRecordsInPlaceAndTellsThem()
    {
        var config = Load("{\"shop\":{\"price\":25,\"levels\":[1,2,3]}}");
        var node = config.GetDeserializedPropertyTree<ShopNode>("shop");

        config.Update(Json.GetPropertyTreeFromJson("{\"shop\":{\"price\":30,\"levels\":[5]}}"));

        Assert.Equal(30, node.price);
        // Lists are patched by index: [5] laid over [1,2,3] replaces the first element and leaves
        // the other two.
        Assert.Equal([5, 2, 3], node.levels);
        // One update that changes two fields calls the record once.
        Assert.Equal(1, node.updates);
    }

    [Fact]
    public void GenericDataIsReadByPathAndWrittenBackOnlyWhenChanged()
    {
        // The node stores its data as JSON text inside a JSON string, hence the double escaping.
        var node = Load("{\"notes\":{\"serializedGenericData\":\"{\\\"a\\\":{\\\"b\\\":{\\\"c\\\":1}}}\"}}").GetDeserializedPropertyTree<NotesNode>("notes");

        Assert.Equal("1", node.GetGenericData("a/b")!.Properties["c"].Value);
        Assert.Null(node.GetGenericData("a/x"));
        // Changing the tree does not mark the node dirty, so the OnWillSerialize that follows
        // leaves the stored text as it was.
        node.GetOrCreateGenericData("a/x/y").AddProperty("z", "2");
        node.OnWillSerialize();
        Assert.Equal("{\"a\":{\"b\":{\"c\":1}}}", node.serializedGenericData);

        node.SetGenericDataDirty();
        node.OnWillSerialize();

        // After the dirty mark the whole tree is written, including the earlier addition. The
        // added "2" stays a string while the parsed 1 stays a number, and writing clears the dirty
        // flag.
        Assert.Equal("{\"a\":{\"b\":{\"c\":1},\"x\":{\"y\":{\"z\":\"2\"}}}}", node.serializedGenericData);
        Assert.False(node.isUpToDateWithConfig);
        Assert.False(node.IsDirty);
    }

    [Fact]
    public void APlainObjectNodeIsKeyedByItsTypeAndUpdatedLive()
    {
        // The full name of a nested type contains dots and a plus sign but no slash, so it serves
        // as a single key.
        var key = typeof(PlainNode).FullName!;
        var config = Load("{\"" + key + "\":{\"level\":1}}");
        var node = config.GetDeserializedPropertyTree<PlainNode>(key);

        config.Update(Json.GetPropertyTreeFromJson("{\"" + key + "\":{\"level\":2}}"));

        Assert.Equal(key, node.Key);
        Assert.Equal((2, 1), (node.level, node.updates));
    }
}
