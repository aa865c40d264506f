/*
 * Pins how objects become JSON and how JSON becomes objects again through Json.SerializeToString
 * and Json.DeserializeFromString. The nested classes are the fixtures: their attributes, access
 * levels and field order decide the exact texts expected below. A value that cannot be converted
 * is logged to Errors while the rest of the object is still read. A type named inside the text is
 * created only if it was passed to JsonInstanceTypes.Allow beforehand.
 */
using Services.Tests.Support;
using Tavrin.Serialization.Json;

namespace Services.Tests.Serialization.Json;

using Json = Tavrin.Serialization.Json.Json;

public sealed class JsonMappingTests : FrameworkTest
{
    public class AppRecord
    {
        /// <summary>
        /// The alias replaces the field name in written text, while reading accepts both "app_id"
        /// and "appId".
        /// </summary>
        [SerializeToJsonAs("app_id")]
        public string? appId;
    }

    public sealed class EventRecord : AppRecord
    {
        [SerializeToJsonAs("event_type")]
        public string? eventType;

        public string? url;

        /// <summary>
        /// Public, yet left out of the text because of this attribute.
        /// </summary>
        [NonSerialized]
        public string? skipped = "skipped";

        /// <summary>
        /// A private field is written only when an attribute opts it in; the engine's
        /// SerializeField on the next field does the same.
        /// </summary>
        [SerializeToJson]
        private int hidden = 3;

        [Kestle.SerializeField]
        private int kept = 5;

        /// <summary>
        /// Private and without an attribute, so it must not appear in the text.
        /// </summary>
        private int notWritten = 4;

        /// <summary>
        /// Properties are not written, so no "Hidden" key appears next to "hidden".
        /// </summary>
        public int Hidden => hidden + kept + notWritten;
    }

    public enum Kind
    {
        None = 0,
        /// <summary>
        /// The value skips 1, so a writer that used the member's position instead of its value
        /// would be caught.
        /// </summary>
        Gold = 2,
    }

    /// <summary>
    /// The declaration order of these fields is the order of the keys in the round-trip text, so
    /// moving or adding one changes that expected string.
    /// </summary>
    public sealed class Mixed
    {
        public int n;
        public float f;
        public double d;
        public bool b;
        public char c;
        public Kind kind;

        /// <summary>
        /// Writes the member's name, "Gold", where the plain enum field above is written as the
        /// number 2.
        /// </summary>
        [SerializeToJsonAsString]
        public Kind named;

        public DateTime when;
        public List<string>? names;
        public int[]? numbers;
        public Dictionary<string, int>? counts;
        public AppRecord? child;
        /// <summary>
        /// The non-null start value tells an absent key, which leaves "initial", from an explicit
        /// null, which clears the field.
        /// </summary>
        public string? s = "initial";
    }

    public interface IShape;

    public sealed class Square : IShape
    {
        public int side;
    }

    public sealed class Circle : IShape
    {
        public int radius;
    }

    public sealed class Holder
    {
        public IShape? shape;
    }

    [Fact]
    public void ARecordIsWrittenOwnFieldsFirstWithAliasesAndNulls()
    {
        var record = new EventRecord { eventType = "display", appId = "x" };

        // The derived class's fields come first and the inherited app_id last. The unset url is
        // written as null instead of being dropped.
        Assert.Equal("{\"event_type\":\"display\",\"url\":null,\"hidden\":3,\"kept\":5,\"app_id\":\"x\"}", Json.SerializeToString(record));
    }

    [Fact]
    public void TheLaterKeyWinsWhenAnAliasAndTheFieldNameBothAppear()
    {
        var record = Json.DeserializeFromString<EventRecord>("{\"app_id\":\"x\",\"appId\":\"y\"}")!;

        // Both keys lead to the same field and are applied in text order, so "y" overwrites "x".
        Assert.Equal("y", record.appId);
    }

    [Fact]
    public void AMixedObjectRoundTrips()
    {
        var original = new Mixed
        {
            n = -7, f = 0.1f, d = 1.0 / 3, b = true, c = 'A', kind = Kind.Gold, named = Kind.Gold,
            when = new DateTime(2024, 5, 6, 7, 8, 9), names = ["a", "b\"c"], numbers = [1, 2], counts = new() { ["k\"ey"] = 5 },
            child = new AppRecord { appId = "z" }, s = null,
        };

        var text = Json.SerializeToString(original);
        var copy = Json.DeserializeFromString<Mixed>(text)!;

        // The double is written with 15 significant digits, so 1.0 / 3 does not come back exactly;
        // the comparisons below leave d out for that reason.
        Assert.Equal(
            "{\"n\":-7,\"f\":0.1,\"d\":0.333333333333333,\"b\":true,\"c\":65,\"kind\":2,\"named\":\"Gold\",\"when\":\"2024-05-06T07:08:09\"," +
            "\"names\":[\"a\",\"b\\\"c\"],\"numbers\":[1,2],\"counts\":{\"k\\\"ey\":5},\"child\":{\"app_id\":\"z\"},\"s\":null}", text);
        Assert.Equal((-7, 0.1f, true, 'A', Kind.Gold, Kind.Gold), (copy.n, copy.f, copy.b, copy.c, copy.kind, copy.named));
        Assert.Equal(original.when, copy.when);
        Assert.Equal(["a", "b\"c"], copy.names);
        Assert.Equal([1, 2], copy.numbers!);
        Assert.Equal(5, copy.counts!["k\"ey"]);
        Assert.Equal("z", copy.child!.appId);
        Assert.Null(copy.s);
    }

    /// <summary>
    /// The character '0' is the telling case: it is written as its code 48, and the reader must
    /// take 48 as one code, not as the digits '4' and '8'.
    /// </summary>
    [Theory]
    [InlineData('\u0007', "7")]
    [InlineData('0', "48")]
    [InlineData('A', "65")]
    public void ACharacterIsWrittenAsItsCodeAndReadsBackAsThatCharacter(char value, string code)
    {
        var text = Json.SerializeToString(new Mixed { c = value });

        Assert.Contains("\"c\":" + code + ",", text);
        Assert.Equal(value, Json.DeserializeFromString<Mixed>(text)!.c);
    }

    /// <summary>
    /// Quotes change the meaning: "7" in quotes is the digit character, whereas a bare 7 is the
    /// character with code 7.
    /// </summary>
    [Fact]
    public void AQuotedDigitReadsAsThatDigitCharacter() =>
        Assert.Equal('7', Json.DeserializeFromString<Mixed>("{\"c\":\"7\"}")!.c);

    /// <summary>
    /// Digits beyond the seventh are rounded away: 123456789 becomes 1.234568E+08, which stands for
    /// 123456800.
    /// </summary>
    [Theory]
    [InlineData(1e-5f, "1E-05")]
    [InlineData(0.1f, "0.1")]
    [InlineData(123456789f, "1.234568E+08")]
    public void FloatsUseSevenSignificantDigits(float value, string text) =>
        Assert.Equal(text, Json.SerializeToString(value));

    /// <summary>
    /// A quoted number still converts to int, but 1.5 is not rounded and leaves n at 0. The quoted
    /// text "null" clears a string just as a real null does, and a key without a matching field is
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("{\"n\":\"12\"}", 12, "initial")]
    [InlineData("{\"n\":1.5}", 0, "initial")]
    [InlineData("{\"s\":\"null\"}", 0, null)]
    [InlineData("{\"s\":null,\"unknown\":1}", 0, null)]
    [InlineData("", 0, "initial")]
    public void ScalarsConvertByTargetTypeAndTheTextNullReadsAsNone(string text, int n, string? s)
    {
        var record = Json.DeserializeFromString<Mixed>(text);

        Assert.NotNull(record);
        Assert.Equal((n, s), (record.n, record.s));
    }

    [Fact]
    public void AFailedConversionIsLoggedAndKeepsReading()
    {
        var record = Json.DeserializeFromString<Mixed>("{\"n\":1.5,\"b\":true}")!;

        // The message carries the field name and the raw text, and b, which follows the failed
        // value, is still read.
        Assert.Contains("Can't parse and match type for field: n with value '1.5'", Errors);
        Assert.True(record.b);
    }

    [Fact]
    public void ValuesOfTheWrongShapeAreLoggedNotThrown()
    {
        // Each member has a shape its field cannot take: an object for an int, a number for a
        // list, a text for a record and an object for an array.
        var record = Json.DeserializeFromString<Mixed>("{\"n\":{\"x\":1},\"names\":5,\"child\":\"text\",\"numbers\":{\"a\":[1]}}")!;

        Assert.Equal(0, record.n);
        Assert.Null(record.names);
        Assert.Null(record.child);
        Assert.NotEmpty(Errors);
    }

    [Fact]
    public void AnUntypedReadGivesDictionariesTextsAndObjectArrays()
    {
        // With object as the target there is no type to convert to, so scalars stay text: 1
        // becomes "1" and true becomes "true". Objects become dictionaries, arrays become
        // object[], and null stays null.
        var result = Json.DeserializeFromString<Dictionary<string, object?>>("{\"a\":{\"b\":[1,\"x\"]},\"c\":true,\"d\":null}")!;

        var a = Assert.IsType<Dictionary<string, object?>>(result["a"]);
        Assert.Equal(new object[] { "1", "x" }, Assert.IsType<object[]>(a["b"]));
        Assert.Equal("true", result["c"]);
        Assert.Null(result["d"]);
    }

    [Fact]
    public void ListsAndArraysAreWrittenInOrderAndNoneAsNull()
    {
        Assert.Equal("[\"a\",\"b\"]", Json.SerializeToString(new List<string> { "a", "b" }));
        Assert.Equal("[]", Json.SerializeToString(new List<string>()));
        Assert.Contains("\"names\":null", Json.SerializeToString(new Mixed()));
        // A two-dimensional array is written row by row as nested arrays.
        Assert.Equal("[[1,2],[3,4]]", Json.SerializeToString(new[,] { { 1, 2 }, { 3, 4 } }));
    }

    [Fact]
    public void AnInterfaceFieldCarriesItsTypeAndReadsBackAsItWhenAllowed()
    {
        // Has to come before the read: a type that fits the field but is not on the list is
        // refused, as the Circle case in the refusal test shows.
        JsonInstanceTypes.Allow(typeof(Square));
        var text = Json.SerializeToString(new Holder { shape = new Square { side = 3 } });
        var copy = Json.DeserializeFromString<Holder>(text)!;

        // The type entry precedes the object's own fields and holds the full name, with + before a
        // nested class, followed by the assembly name. Renaming or moving Square changes this
        // text.
        Assert.StartsWith("{\"shape\":{\"core_InstanceType\":\"Services.Tests.Serialization.Json.JsonMappingTests+Square, Services.Tests\",\"side\":3}", text);
        Assert.Equal(3, Assert.IsType<Square>(copy.shape).side);
    }

    /// <summary>Input must not choose a class outside the allow-list, the declared type or the system's own code.</summary>
    [Theory]
    [InlineData("{\"shape\":{\"core_InstanceType\":\"Services.Tests.Serialization.Json.JsonMappingTests+Circle, Services.Tests\"}}")]
    [InlineData("{\"shape\":{\"core_InstanceType\":\"System.IO.FileInfo, System.Private.CoreLib\"}}")]
    [InlineData("{\"shape\":{\"core_InstanceType\":\"Services.Tests.Serialization.Json.JsonMappingTests+Holder, Services.Tests\"}}")]
    [InlineData("{\"shape\":{\"core_InstanceType\":\"No.Such.Type\"}}")]
    public void AnInstanceTypeOutsideTheAllowedTypesIsRefused(string text)
    {
        // Even with one type allowed, each case fails for its own reason: Circle implements IShape
        // but is not listed, FileInfo and Holder do not implement it, and No.Such.Type cannot be
        // resolved.
        JsonInstanceTypes.Allow(typeof(Square));
        var copy = Json.DeserializeFromString<Holder>(text)!;

        // A refusal leaves the field null and logs an error; the Holder around it is still
        // returned.
        Assert.Null(copy.shape);
        Assert.Contains(Errors, e => e.StartsWith("Refused '", StringComparison.Ordinal));
    }

    [Fact]
    public async Task HttpContentIsCompactUtf8Json()
    {
        using var content = new JsonHttpContent(new AppRecord { appId = "é" });

        Assert.Equal("application/json", content.Headers.ContentType!.MediaType);
        Assert.Equal("utf-8", content.Headers.ContentType.CharSet);
        // The accented letter is written as itself, not as an escape, so the text reads back
        // correctly only with the utf-8 charset declared in the header.
        Assert.Equal("{\"app_id\":\"é\"}", await content.ReadAsStringAsync());
    }
}
