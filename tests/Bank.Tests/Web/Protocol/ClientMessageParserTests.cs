/*
 * Feeds the parser JSON text as UTF-8 bytes and checks both outcomes of TryParse: a filled
 * message, or false with a fixed reason. Well-formed messages sit in a table of pairs that a
 * theory walks by index, while malformed ones are listed inline beside the exact reason expected.
 * A last test covers the size limit, which has to be applied before the JSON is looked at. The
 * tests share only the read-only table, so they can run in any order.
 */
using System.Numerics;
using System.Text;
using Bank.Web.Protocol;
using Kestle;

namespace Bank.Tests.Web.Protocol;

public sealed class ClientMessageParserTests
{
    /// <summary>
    /// Pairs of JSON text and the message it must give. The second argument of a message is its
    /// number, filled from the finger for a touch, the button for a mouse press and the dialog for
    /// an answer or ad; answers and ad actions carry their button separately. The rows also cover
    /// tolerated forms: fields in another order, spaces around the object, a negative position and
    /// an answer's button of -1.
    /// </summary>
    private static readonly (string Json, ClientMessage Expected)[] Valid =
    [
        ("""{"type":"screen","width":1170,"height":2532,"dpi":460}""", new(ClientMessageKind.Screen, Width: 1170, Height: 2532, Dpi: 460)),
        ("""{"type":"touch","phase":"began","finger":0,"x":10.5,"y":20}""", new(ClientMessageKind.TouchBegan, 0, new Vector2(10.5f, 20))),
        ("""{"finger":9,"y":-3,"x":4,"phase":"moved","type":"touch"}""", new(ClientMessageKind.TouchMoved, 9, new Vector2(4, -3))),
        ("""{"type":"touch","phase":"ended","finger":2,"x":1,"y":2}""", new(ClientMessageKind.TouchEnded, 2, new Vector2(1, 2))),
        ("""{"type":"touch","phase":"canceled","finger":2,"x":1,"y":2}""", new(ClientMessageKind.TouchCanceled, 2, new Vector2(1, 2))),
        ("""{"type":"mouse","phase":"down","button":2,"x":5,"y":6}""", new(ClientMessageKind.MouseDown, 2, new Vector2(5, 6))),
        ("""{"type":"mouse","phase":"up","button":0,"x":5,"y":6}""", new(ClientMessageKind.MouseUp, 0, new Vector2(5, 6))),
        ("""{"type":"mouse","phase":"move","x":7,"y":8}""", new(ClientMessageKind.MouseMoved, Position: new Vector2(7, 8))),
        ("""{"type":"key","phase":"down","code":"KeyW"}""", new(ClientMessageKind.KeyDown, Key: Key.W)),
        ("""{"type":"key","phase":"up","code":"ArrowLeft"}""", new(ClientMessageKind.KeyUp, Key: Key.ArrowLeft)),
        (""" {"type":"blur"} """, new(ClientMessageKind.Blur)),
        ("""{"type":"answer","dialog":3,"button":-1}""", new(ClientMessageKind.Answer, 3, Button: -1)),
        ("""{"type":"language","name":"Arabic"}""", new(ClientMessageKind.Language, Name: "Arabic")),
        ("""{"type":"purchase","product":"money_pack.1-b"}""", new(ClientMessageKind.Purchase, Name: "money_pack.1-b")),
        ("""{"type":"restore"}""", new(ClientMessageKind.Restore)),
        ("""{"type":"network","button":1}""", new(ClientMessageKind.Network, Button: 1)),
        ("""{"type":"ad","dialog":4,"button":1}""", new(ClientMessageKind.AdAction, 4, Button: 1)),
        ("""{"type":"bannerClick"}""", new(ClientMessageKind.BannerClick)),
        ("""{"type":"webviewAd","dialog":2,"button":1}""", new(ClientMessageKind.WebViewAdAction, 2, Button: 1)),
    ];

    /// <summary>
    /// Hands the theory plain indexes, which xUnit can serialize, so that the rows are listed and
    /// run as separate cases. The range comes from the table's length, so a row added there is
    /// tested without a change here.
    /// </summary>
    public static TheoryData<int> ValidCases => [.. Enumerable.Range(0, Valid.Length)];

    [Theory]
    [MemberData(nameof(ValidCases))]
    public void EachKindOfMessageReadsIntoItsReport(int index)
    {
        var (json, expected) = Valid[index];
        // The parser's reason doubles as the assertion's message, so a refused row tells why it
        // was refused.
        Assert.True(ClientMessageParser.TryParse(Encoding.UTF8.GetBytes(json), out var message, out var error), error);
        // Compares whole messages, not just the fields the row names: a field that the kind does
        // not use must keep its default, or the row fails.
        Assert.Equal(expected, message);
    }

    /// <summary>
    /// The reasons show the order of the checks. Field names and value types are judged while
    /// reading, before the rules of the kind: a blur with an object in x fails as a non-number, but
    /// with x of 1 it fails because a blur has no fields. A repeated x is a field twice, whereas a
    /// repeated type is a bad type. Numbers are tried just past their range (finger 10, mouse
    /// button 3, dialog 0) and as fractions (finger 0.5). The surrogate escapes reach the parser
    /// undecoded, because raw string literals keep the backslash.
    /// </summary>
    [Theory]
    [InlineData("", "not JSON")]
    [InlineData("{\"type\":", "not JSON")]
    [InlineData("[1,2]", "not a JSON object")]
    [InlineData("\"blur\"", "not a JSON object")]
    [InlineData("""{"type":"blur"}{"type":"blur"}""", "not JSON")]
    [InlineData("""{"type":"blur","x":{"deep":1}}""", "a number field that is not a number")]
    [InlineData("""{"kind":"blur"}""", "an unknown field")]
    [InlineData("""{"type":"fly"}""", "an unknown type")]
    [InlineData("""{"x":1}""", "no type")]
    [InlineData("""{"type":"blur","type":"blur"}""", "a bad type")]
    [InlineData("""{"type":"touch","phase":"began","finger":0,"x":1,"x":2,"y":2}""", "a field twice")]
    [InlineData("""{"type":"touch","phase":"began","finger":10,"x":1,"y":2}""", "a touch needs a phase, a finger of 0 to 9 and a position")]
    [InlineData("""{"type":"touch","phase":"began","finger":0.5,"x":1,"y":2}""", "a touch needs a phase, a finger of 0 to 9 and a position")]
    [InlineData("""{"type":"touch","phase":"hover","finger":0,"x":1,"y":2}""", "a touch needs a phase, a finger of 0 to 9 and a position")]
    [InlineData("""{"type":"touch","phase":"began","finger":0,"x":1}""", "a touch needs a phase, a finger of 0 to 9 and a position")]
    [InlineData("""{"type":"touch","phase":"began","finger":0,"x":1e9,"y":2}""", "a touch needs a phase, a finger of 0 to 9 and a position")]
    [InlineData("""{"type":"touch","phase":"began","finger":"0","x":1,"y":2}""", "a number field that is not a number")]
    [InlineData("""{"type":"mouse","phase":"move","button":0,"x":1,"y":2}""", "a mouse move needs a position and no button")]
    [InlineData("""{"type":"mouse","phase":"down","button":3,"x":1,"y":2}""", "a mouse press needs a phase of down or up, a button of 0 to 2 and a position")]
    [InlineData("""{"type":"key","phase":"down","code":"KeyÜ"}""", "an unknown key code")]
    [InlineData("""{"type":"key","phase":"press","code":"KeyW"}""", "a key report needs a phase of down or up and a code")]
    [InlineData("""{"type":"screen","width":0,"height":10,"dpi":96}""", "a screen needs a width and height of 1 to 16384 pixels and a dpi of 1 to 2000")]
    [InlineData("""{"type":"screen","width":100000,"height":10,"dpi":96}""", "a screen needs a width and height of 1 to 16384 pixels and a dpi of 1 to 2000")]
    [InlineData("""{"type":"blur","x":1}""", "a blur has no fields")]
    [InlineData("""{"type":"answer","dialog":0,"button":1}""", "an answer needs a dialog and a button of -1 to 63")]
    [InlineData("""{"type":"blur"} // note""", "not JSON")]
    [InlineData("""{"type":"language","name":"../en"}""", "a language needs a name of 1 to 64 letters")]
    [InlineData("""{"type":"language","name":""}""", "a language needs a name of 1 to 64 letters")]
    [InlineData("""{"type":"language","name":"aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa"}""", "a language needs a name of 1 to 64 letters")]
    [InlineData("""{"type":"language","product":"Arabic"}""", "a language needs a name of 1 to 64 letters")]
    [InlineData("""{"type":"language","name":7}""", "a text field that is not text")]
    [InlineData("""{"type":"purchase","product":"no ads"}""", "a purchase needs a product id of 1 to 64 letters, digits, '.', '_' or '-'")]
    [InlineData("""{"type":"purchase"}""", "a purchase needs a product id of 1 to 64 letters, digits, '.', '_' or '-'")]
    [InlineData("""{"type":"restore","product":"noAds"}""", "a restore has no fields")]
    [InlineData("""{"type":"network","button":2}""", "a network switch needs a button of 0 (off) or 1 (on)")]
    [InlineData("""{"type":"ad","dialog":4,"button":2}""", "an ad action needs the ad's id in dialog and a button of 0 (close) or 1 (click)")]
    [InlineData("""{"type":"ad","button":0}""", "an ad action needs the ad's id in dialog and a button of 0 (close) or 1 (click)")]
    [InlineData("""{"type":"bannerClick","x":1}""", "a banner click has no fields")]
    [InlineData("""{"type":"webviewAd","dialog":0,"button":0}""", "a web-view ad action needs the ad's id in dialog and a button of 0 (tap) or 1 (close)")]
    [InlineData("""{"type":"\ud800"}""", "a text that is not valid Unicode")]
    [InlineData("""{"\udfff":1}""", "a text that is not valid Unicode")]
    [InlineData("""{"type":"key","phase":"down","code":"Key\udc00"}""", "a text that is not valid Unicode")]
    public void AMalformedMessageFailsWithAReasonThatQuotesNothingOfIt(string json, string reason)
    {
        Assert.False(ClientMessageParser.TryParse(Encoding.UTF8.GetBytes(json), out _, out var error));
        // The match is exact, so rewording a reason in the parser means changing it here too. A
        // reason that included part of the input could not equal these fixed texts.
        Assert.Equal(reason, error);
    }

    [Fact]
    public void AMessageOverTheLimitIsNotReadAtAll()
    {
        // The spaces stand inside the object, where JSON allows them, so apart from its length
        // this is a valid blur and only the limit can refuse it. The text is ASCII, one byte a
        // character: 14 before the padding and 1 after it make the limit plus 15 bytes.
        var padded = "{\"type\":\"blur\"" + new string(' ', BrowserProtocol.MaxClientMessageBytes) + "}";

        Assert.False(ClientMessageParser.TryParse(Encoding.UTF8.GetBytes(padded), out _, out var error));
        // This reason, and not one about JSON, shows that the length was judged first.
        Assert.Equal("too long", error);
    }
}
