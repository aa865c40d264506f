/*
 * Pins the parser that turns JSON text into a PropertyTree and the writer that turns the tree back
 * into text. A tree holds scalars as text with their kind in Properties and nested objects and
 * arrays in PropertyTrees, with array elements keyed by their index. Malformed text throws
 * InvalidJsonFormatException, some faults are only logged to Errors, and text that merely ends
 * early keeps what was read. Many tests write the tree back to show exactly what was kept.
 */
using Services.Tests.Support;
using Tavrin.Configuration;
using Tavrin.Serialization.Json;

namespace Services.Tests.Serialization.Json;

using Json = Tavrin.Serialization.Json.Json;

public sealed class JsonParserTests : FrameworkTest
{
    private static JsonProperty Scalar(PropertyTree tree, string key) => Assert.IsType<JsonProperty>(tree.Properties[key]);

    [Fact]
    public void AMixedObjectKeepsKindsAndNestingAndWritesBackTheSameText()
    {
        const string text = "{\"a\":1,\"b\":\"x\",\"c\":true,\"d\":null,\"e\":[1,2],\"f\":{\"g\":2}}";
        var tree = Json.GetPropertyTreeFromJson(text);

        // Values stay the text that was read, so a number is "1" here and is not converted; its
        // kind is kept beside it.
        Assert.Equal((JsonObjectType.Number, "1"), (Scalar(tree, "a").ObjectType, Scalar(tree, "a").Value));
        Assert.Equal((JsonObjectType.String, "x"), (Scalar(tree, "b").ObjectType, Scalar(tree, "b").Value));
        Assert.Equal((JsonObjectType.Boolean, "true"), (Scalar(tree, "c").ObjectType, Scalar(tree, "c").Value));
        Assert.Equal((JsonObjectType.Null, "null"), (Scalar(tree, "d").ObjectType, Scalar(tree, "d").Value));
        var e = tree.PropertyTrees["e"];
        // An array's elements have ordinary keys, "0" and "1", so this flag is what tells it from
        // an object with the same keys.
        Assert.True(e.HasSequentialLayout);
        Assert.Equal(["0", "1"], e.Properties.Keys);
        Assert.Equal("2", tree.GetProperty("f/g")!.Value);
        Assert.Equal(text, Json.GetJsonFromPropertyTree(tree));
    }

    /// <summary>
    /// Both kinds of empty structure have a count of 0, so only the layout flag keeps [] from being
    /// taken for {}.
    /// </summary>
    [Theory]
    [InlineData("{}", false)]
    [InlineData("[]", true)]
    [InlineData("[ ]", true)]
    [InlineData("", false)]
    public void EmptyStructuresGiveEmptyTrees(string text, bool sequential)
    {
        var tree = Json.GetPropertyTreeFromJson(text);

        Assert.Equal(0, tree.Count);
        Assert.Equal(sequential, tree.HasSequentialLayout);
    }

    [Fact]
    public void EscapesResolveAndOnlyTheNecessaryOnesAreWrittenBack()
    {
        var tree = Json.GetPropertyTreeFromJson("{\"s\":\"\\\"\\\\\\u0041\"}");

        Assert.Equal("\"\\A", tree.Properties["s"].Value);
        Assert.Equal("{\"s\":\"\\\"\\\\A\"}", Json.GetJsonFromPropertyTree(tree));
    }

    /// <summary>
    /// The slash is the exception among these cases: its escape is accepted on reading but written
    /// back plain, while the other five return in escaped form.
    /// </summary>
    [Theory]
    [InlineData("\\b", "\b", "\\b")]
    [InlineData("\\f", "\f", "\\f")]
    [InlineData("\\n", "\n", "\\n")]
    [InlineData("\\r", "\r", "\\r")]
    [InlineData("\\t", "\t", "\\t")]
    [InlineData("\\/", "/", "/")]
    public void EachShortEscapeResolvesToItsCharacterAndIsWrittenBackEscapedOrPlain(string escape, string value, string written)
    {
        var tree = Json.GetPropertyTreeFromJson("{\"s\":\"a" + escape + "z\"}");

        Assert.Equal("a" + value + "z", tree.Properties["s"].Value);
        Assert.Equal("{\"s\":\"a" + written + "z\"}", Json.GetJsonFromPropertyTree(tree));
    }

    [Fact]
    public void AnArrayIsWrittenWithItsScalarsBeforeItsStructures()
    {
        var tree = Json.GetPropertyTreeFromJson("{\"a\":[1,{\"x\":1},3]}");

        // Scalars and structures sit in separate collections of the tree and are written one after
        // the other, so the 3 moves ahead of the object and a mixed array does not keep its order.
        Assert.Equal("{\"a\":[1,3,{\"x\":1}]}", Json.GetJsonFromPropertyTree(tree));
    }

    [Fact]
    public void TextAfterTheTopLevelStructureIsIgnored()
    {
        var tree = JsonParser.ParseJsonToPropertyTree("{\"a\":1} trailing garbage", 0, out var end);

        // The end is the zero-based index of the closing brace itself, not of the character after
        // it: {"a":1} occupies indexes 0 to 6.
        Assert.Equal(6, end);
        Assert.Equal("1", tree.Properties["a"].Value);
    }

    [Fact]
    public void ABareWordIsKeptAsTextAndReported()
    {
        var tree = Json.GetPropertyTreeFromJson("{\"a\":maybe}");

        // An unquoted word is not rejected: it becomes a String value and an error is logged.
        Assert.Equal((JsonObjectType.String, "maybe"), (Scalar(tree, "a").ObjectType, Scalar(tree, "a").Value));
        Assert.Contains("The value maybe is not a proper unescaped value in JSON. This will throw exceptions in future updates", Errors);
    }

    [Theory]
    [InlineData("{:1}", "JSON error at '1' '{:1}': Read a ':' character, but there is no key before it.")]
    [InlineData("{\"a\":b\"c\"}", "JSON error at '6' '{\"a\":b\"c\"}': Read a '\"' character, but currently parsing unenquoted value, this is not allowed!")]
    [InlineData("{\"a\":1,x}", "JSON error at '7' '{\"a\":1,x}': Read a 'x' character, but because currently not parsing neither key, nor value, this is not allowed.")]
    [InlineData("{\"a\":\"\\q\"}", "The incoming character 'q' (113) is not a valid escaped character!")]
    [InlineData("{\"a\":\"\\uZZZZ\"}", "The incoming unicode sequence '0xZZZZ' can not be parsed to an integer!")]
    [InlineData("{\"a\":\"\\u12", "JSON error at '7' '{\"a\":\"\\u12': The unicode escape sequence is cut short by the end of the text.")]
    [InlineData("[1,]", "JSON error at '3' '[1,]': Read a ']' character, but there is no value before it.")]
    public void MalformedTextFailsWithTheMessageNamingThePlace(string text, string message)
    {
        var failure = Assert.Throws<InvalidJsonFormatException>(() => Json.GetPropertyTreeFromJson(text));

        Assert.Equal(message, failure.Message);
    }

    [Fact]
    public void AFailureNamesTheMembersAroundIt()
    {
        var failure = Assert.Throws<InvalidJsonFormatException>(() => Json.GetPropertyTreeFromJson("{\"a\":[1,{\"b\":\"\\q\"}]}"));

        // The path joins keys and array indexes from the outside in: member a, its element 1, then
        // member b.
        Assert.Equal("a/1/b", failure.Path);
    }

    [Fact]
    public void ARepeatedKeyIsReportedAndTheFirstKeptOrWithDiagnosticsOnIsMalformedJson()
    {
        var tree = Json.GetPropertyTreeFromJson("{\"a\":1,\"a\":2}");

        Assert.Equal("1", tree.Properties["a"].Value);
        Assert.Contains(Errors, e => e.StartsWith("Exception has not been thrown! System.ArgumentException: A property with the same key 'a' already exists", StringComparison.Ordinal));

        // From here on a reported exception is really thrown instead of logged, so the duplicate
        // that was only noted above now ends the parse as InvalidJsonFormatException.
        Tavrin.Diagnostics.Exceptions.Initialize(null);
        var failure = Assert.Throws<InvalidJsonFormatException>(() => Json.GetPropertyTreeFromJson("{\"a\":{},\"a\":2}"));
        // Index 13 is the closing brace, where the bare 2 ends and is about to be stored. The
        // clash is between a scalar and an object, so a key must be unique across both
        // collections.
        Assert.StartsWith("JSON error at '13' '\":{},\"a\":2}': A property tree with the same key 'a' already exists", failure.Message);
        Assert.Equal("a", failure.Path);
    }

    [Fact]
    public void NestingDeeperThanTheLimitFailsInsteadOfExhaustingTheStack()
    {
        // A stack overflow cannot be caught in .NET and would end the whole test process, so the
        // depth limit has to turn this input into an ordinary exception.
        var deep = new string('[', 100_000);

        Assert.Throws<InvalidJsonFormatException>(() => Json.GetPropertyTreeFromJson(deep));
    }

    /// <summary>
    /// The parser is lenient: a text cut short or of the wrong shape keeps what was read before it ended or went
    /// wrong, with no log line and no exception ("{\"a\":" is {}); none escapes as any other exception.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":", "{}")]
    [InlineData("{\"a\":{\"b\":[1,2", "{\"a\":{\"b\":{\"0\":1}}}")]
    [InlineData("{\"a\":\"unterminated", "{}")]
    [InlineData("\"just a string\"", "{}")]
    [InlineData("{\"a\":1e99999,\"b\":-99999999999999999999999}", "{\"a\":1e99999,\"b\":-99999999999999999999999}")]
    [InlineData("{\"a\":\"\\", "{}")]
    [InlineData("]]]]", "[]")]
    [InlineData("{\"a\":[[[[[[[[[[[[]]]]]]]]]]]]}", "{\"a\":[[[[[[[[[[[[]]]]]]]]]]]]}")]
    [InlineData("{\"a\"\"b\":1}", "{\"b\":1}")]
    public void HostileTextKeepsWhatWasReadSilently(string text, string tree)
    {
        // A bare value counts only once a delimiter ends it: in {"a":{"b":[1,2 the comma completes
        // 1, but 2 is lost, and the unclosed array is written back as an object keyed by index.
        // When a second quoted text follows a key directly, it replaces that key. Huge numbers
        // survive because they are kept as text.
        Assert.Equal(tree, Json.GetJsonFromPropertyTree(Json.GetPropertyTreeFromJson(text)));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// A leading zero may stand only alone or before a point or exponent, a point needs digits on
    /// both sides, an exponent needs at least one digit, and a plus sign is accepted only inside
    /// the exponent.
    /// </summary>
    [Theory]
    [InlineData("0", true)]
    [InlineData("-0", true)]
    [InlineData("10", true)]
    [InlineData("1.5", true)]
    [InlineData("1e5", true)]
    [InlineData("1E-5", true)]
    [InlineData("", false)]
    [InlineData("-", false)]
    [InlineData("01", false)]
    [InlineData("1.", false)]
    [InlineData(".5", false)]
    [InlineData("+1", false)]
    [InlineData("1e", false)]
    [InlineData("1e+", false)]
    public void NumberTestFollowsStandardJsonSyntax(string text, bool valid) =>
        Assert.Equal(valid, JsonUtility.IsValidJsonNumber(text));

    [Fact]
    public void EscapeKeepsLettersAndSlashesAndEscapesInvisibleSeparators()
    {
        Assert.Equal("é/\\u2028", Json.Escape("é/\u2028"));
        Assert.Equal("\\b\\t\\n\\f\\r\\u000b\\u007f", Json.Escape("\b\t\n\f\r\v\u007F"));
    }

    [Fact]
    public void PrettyPrintingIndentsOutsideStringsOnly()
    {
        // The comma and the brace inside the string "x,{" must not start a line or add a level.
        // Indentation is one tab per level, and lines end in \n on every platform.
        Assert.Equal("{\n\t\"a\": [\n\t\t1,\n\t\t\"x,{\"\n\t]\n}", JsonUtility.PrettyPrintJson("{\"a\":[1,\"x,{\"]}"));
    }
}
