/*
 * Exercises the property list reader through its two entry points: ParseDictionary on UTF-8 bytes
 * for a document holding each kind of value, and Parse on text or bytes for input that must be
 * refused. The accepted document is checked both as typed objects and through GetText. Each
 * refusal must surface as PropertyListFormatException, and the tests then look at its message, so
 * rewording a message in the reader can break them.
 */
using System.Text;
using Tavrin.Serialization.PropertyList;

namespace Services.Tests.Serialization.PropertyList;

public sealed class PropertyListReaderTests
{
    /// <summary>
    /// The raw literal ends without a line break, so the plist element follows the DOCTYPE directly
    /// when the two are joined. The XML declaration has to be the first thing in the document,
    /// which is why the header goes in front.
    /// </summary>
    private const string Header = """
        <?xml version="1.0" encoding="UTF-8"?>
        <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
        """;

    [Fact]
    public void EveryKindOfValueIsReadAndHasItsTextForm()
    {
        var root = PropertyListReader.ParseDictionary(Encoding.UTF8.GetBytes(Header + """
            <plist version="1.0"><dict>
              <key>text</key><string> a &amp; b </string>
              <key>integer</key><integer>-42</integer>
              <key>real</key><real>2.5</real>
              <key>yes</key><true/>
              <key>no</key><false/>
              <key>date</key><date>2024-02-29T12:30:00Z</date>
              <key>data</key><data>AQID</data>
              <key>list</key><array><string>x</string><dict><key>inner</key><integer>1</integer></dict></array>
              <key>empty</key><string/>
            </dict></plist>
            """))!;

        // Keys come back in document order, which this comparison of sequences depends on.
        Assert.Equal(["text", "integer", "real", "yes", "no", "date", "data", "list", "empty"], root.Keys);
        Assert.Equal(" a & b ", root.GetText("text"));
        Assert.Equal("-42", root.GetText("integer"));
        Assert.Equal("2.5", root.GetText("real"));
        Assert.Equal("true", root.GetText("yes"));
        Assert.Equal("false", root.GetText("no"));
        Assert.Equal("2024-02-29T12:30:00Z", root.GetText("date"));
        Assert.Equal([1, 2, 3], (byte[])root["data"]!);
        // Containers keep their typed form: an array is a List of nullable objects, a nested dict
        // is another PropertyListDictionary, and an integer is boxed as long, hence 1L rather than
        // 1.
        var list = (List<object?>)root["list"]!;
        Assert.Equal(1L, ((PropertyListDictionary)list[1]!)["inner"]);
        // GetText gives an empty string for a container, for an empty string element and for an
        // absent key alike, so a caller can't tell these three apart by the text alone.
        Assert.Equal("", root.GetText("list"));
        Assert.Equal("", root.GetText("empty"));
        Assert.Equal("", root.GetText("missing"));
    }

    /// <summary>
    /// Each row pairs a broken text with a fragment its message must contain. For example, 1,5 is
    /// refused as a real because a comma is accepted neither as decimal nor as group separator, and
    /// 1.5 is refused as an integer instead of being truncated.
    /// </summary>
    [Theory]
    [InlineData("bplist00\u0001\u0002", "Binary property lists")]
    [InlineData("<dict/>", "not <plist>")]
    [InlineData("<plist><dict><key>a</key></dict></plist>", "the key 'a' has no value")]
    [InlineData("<plist><dict><key>a</key><string/><key>a</key><string/></dict></plist>", "appears twice")]
    [InlineData("<plist><dict><string>a</string></dict></plist>", "does not start with <key>")]
    [InlineData("<plist><integer>1.5</integer></plist>", "is not an integer")]
    [InlineData("<plist><real>1,5</real></plist>", "is not a real number")]
    [InlineData("<plist><data>!!</data></plist>", "not base64")]
    [InlineData("<plist><set/></plist>", "unknown element <set>")]
    [InlineData("<plist><string>a</string><string>b</string></plist>", "more than one value")]
    [InlineData("<plist><dict><key>a</key><string>b</string>", "line")]
    public void BadInputIsRefusedWithAClearError(string text, string expected)
    {
        var error = Assert.Throws<PropertyListFormatException>(() => PropertyListReader.Parse(text));

        Assert.Contains(expected, error.Message);
        // The binary format is turned down with a message of its own that names no line; the other
        // rows must report where the text went wrong.
        Assert.StartsWith(expected == "Binary property lists" ? "Binary" : "Malformed property list at line ", error.Message);
    }

    [Fact]
    public void AnUndecodableByteInTheDeclarationIsRefusedWithAClearError()
    {
        var bytes = Convert.FromBase64String("PD94bWwgdmVyc2lvbj0iMS4w/yIgZW5jb2Rpbmc9IlVURi04Ij8+");

        // The byte overload is needed here, since a string argument would already have been
        // decoded and could not carry a bad byte.
        var error = Assert.Throws<PropertyListFormatException>(() => PropertyListReader.Parse(bytes));

        Assert.StartsWith("Malformed property list at line ", error.Message);
    }

    [Fact]
    public void NoEntityOfADocumentTypeIsExpandedOrFetched()
    {
        var secret = Path.GetTempFileName();
        // The external entity points at a file that exists and has known content, so a reader that
        // fetched it could give itself away by quoting that word.
        File.WriteAllText(secret, "secret");
        try
        {
            var text = $"""
                <?xml version="1.0"?>
                <!DOCTYPE plist [ <!ENTITY leak SYSTEM "file://{secret}"> <!ENTITY inner "expanded"> ]>
                <plist><dict><key>a</key><string>&leak;</string><key>b</key><string>&inner;</string></dict></plist>
                """;

            var error = Assert.Throws<PropertyListFormatException>(() => PropertyListReader.Parse(text));

            Assert.DoesNotContain("secret", error.Message);
        }
        finally
        {
            File.Delete(secret);
        }
    }

    [Fact]
    public void DeepNestingIsRefused()
    {
        // One array more than MaxDepth is opened, and each is closed again, so the text is well
        // formed and depth is the only ground for refusing it.
        var text = "<plist>" + string.Concat(Enumerable.Repeat("<array>", PropertyListReader.MaxDepth + 1)) +
            string.Concat(Enumerable.Repeat("</array>", PropertyListReader.MaxDepth + 1)) + "</plist>";

        Assert.Contains("deeper than", Assert.Throws<PropertyListFormatException>(() => PropertyListReader.Parse(text)).Message);
    }
}
