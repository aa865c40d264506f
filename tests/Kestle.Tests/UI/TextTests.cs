/*
 * Checks that a label's text can come from a character buffer or from a string, that whichever was
 * set last is what it shows, and that a copy takes the buffered text along.
 */
using Kestle.Tests.Support;

namespace Kestle.Tests.UI;

public sealed class TextTests : EngineTest
{
    [Fact]
    public void CharactersShownFromABufferReadBackAsTheTextAndGiveWayToALaterString()
    {
        var label = new GameObject("Label").AddComponent<Text>();
        label.Value = "<b>old</b>";

        label.SetCharacters("1,250$");
        Assert.Equal("1,250$", label.Characters.ToString());
        Assert.Equal("1,250$", label.Value);
        // A longer text grows the buffer, a shorter one leaves no tail of the longer one.
        label.SetCharacters("<b>12,345,678$</b>");
        // The plain text leaves the markup tags out.
        Assert.Equal("12,345,678$", label.PlainText);
        label.SetCharacters("7$");
        Assert.Equal("7$", label.Characters.ToString());

        label.Value = "done";
        Assert.Equal("done", label.Characters.ToString());
        Assert.Equal("done", label.Value);
    }

    [Fact]
    public void ACopyOfALabelShowsTheBufferedCharacters()
    {
        var label = new GameObject("Label").AddComponent<Text>();
        label.Value = "0$";
        label.SetCharacters("90$");

        var copy = EngineObject.Instantiate(label);

        // The buffered "90$" must win over the string "0$" that was set before it.
        Assert.Equal("90$", copy.Value);
    }
}
