using System.Numerics;
using Kestle;
using Tavrin.Localization;

namespace Services.Tests.Localization;

/// <summary>
/// The adapter over the engine's text in a small scene, with the built-in font: at size 16 a Latin letter and the
/// space advance 9, an Arabic letter 8, and a line is 18.94873 high
/// (its line height 18 and the default configuration's offset for it).
/// </summary>
public sealed class LocalizedLabelTests : LocalizationTest
{
    private const string ArabicClaim = "\u0627\u0633\u062A\u0644\u0627\u0645";
    private const string ArabicMoney = "\u0627\u0644\u0623\u0645\u0648\u0627\u0644";

    private const string Texts =
        "{\"languages\":[{\"name\":\"English\",\"cultureInfoName\":\"en-US\"},{\"name\":\"Arabic\",\"cultureInfoName\":\"ar-SA\",\"rightToLeft\":true}]," +
        "\"languageTranslationsCollection\":{" +
        "\"english\":{\"claim\":\"CLAIM\",\"long\":\"No video available right now\",\"two\":\"CLAIM MONEY\"}," +
        "\"arabic\":{\"claim\":\"" + ArabicClaim + "\",\"long\":\"" + ArabicClaim + "\",\"two\":\"" + ArabicClaim + " " + ArabicMoney + "\"}}}";

    /// <summary>A label of <paramref name="key"/> in a box of the given size, woken only once it is set up.</summary>
    private static LocalizedLabel Label(string key, float width, float height, WrapMode wrap = WrapMode.Allowed)
    {
        var go = new GameObject("Label");
        go.SetActive(false);
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(width, height);
        go.AddComponent<Text>().FontSize = 16f;
        var label = go.AddComponent<LocalizedLabel>();
        label.Controller.wrapMode = wrap;
        label.Controller.localizedStringKey = key;
        go.SetActive(true);
        return label;
    }

    public static TheoryData<string, float, float, WrapMode, string, float> Layouts => new()
    {
        // Fits as designed: one line at the designed size.
        { "claim", 200f, 40f, WrapMode.Allowed, "CLAIM", 1f },
        // 252 wide on one line; on three lines (at most 135 wide, under 57 high) it fits a 150 x 60 box as designed.
        { "long", 150f, 60f, WrapMode.Allowed, "No video\navailable right\nnow", 1f },
        // In a 130 x 50 box the three lines fit best too, shrunk to the box's height.
        { "long", 130f, 50f, WrapMode.Allowed, "No video\navailable right\nnow", 50f / (3 * 18.94873f) },
        // Without wrapping the same text only shrinks to the box's width.
        { "long", 150f, 60f, WrapMode.NotAllowed, "No video available right now", 150f / 252f },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void TheTextIsBrokenBetweenWordsAndItsFontSizeScaledToFitTheBox(string key, float width, float height, WrapMode wrap, string shown, float scale)
    {
        Start(Texts);

        var label = Label(key, width, height, wrap);

        Assert.Equal(shown, label.Text!.Value);
        Assert.Equal(scale, label.Scale, 4);
        Assert.Equal(16f * scale, label.Text.FontSize, 3);
        Assert.Equal(16, label.FontSize);
        Assert.Equal(HorizontalWrapMode.Overflow, label.Text.HorizontalOverflow);
    }

    [Fact]
    public void ArabicIsShownInVisualOrderWithItsFirstWordsOnTheFirstLineAndALanguageSwitchLaysItOutAgain()
    {
        Start(Texts);
        var label = Label("two", 90f, 60f);
        Assert.Equal("CLAIM\nMONEY", label.Text!.Value);

        Service.SetActiveLanguage("Arabic");

        // Shaped (each with a lam-alef), the words are 40 and 48 wide: with the space too wide for 90, fine on two lines.
        var lines = label.Text.Value.Split('\n');
        Assert.Equal([Service.ApplyBiDi(ArabicClaim), Service.ApplyBiDi(ArabicMoney)], lines);
        Assert.All(lines, line => Assert.DoesNotContain('\u200F', line));
        Assert.NotEqual(ArabicClaim, lines[0]);
        Assert.Equal(1f, label.Scale);

        Service.SetActiveLanguage("English");
        Assert.Equal("CLAIM\nMONEY", label.Text.Value);
    }

    [Fact]
    public void ALabelThatWokeBeforeTheContainerStartedShowsItsTextOnceItHas()
    {
        var label = Label("claim", 200f, 40f);
        Assert.Equal("", label.Text!.Value);

        Start(Texts);

        Assert.Equal("CLAIM", label.Text.Value);
        Assert.True(label.Controller.RegisteredInLocalizationService);
    }

    [Fact]
    public void AnInactiveLabelCatchesUpWhenItIsShownAndADestroyedOneIsLetGo()
    {
        Start(Texts);
        var label = Label("claim", 200f, 40f);
        label.GameObject.SetActive(false);

        Service.SetActiveLanguage("Arabic");
        Assert.Equal("CLAIM", label.Text!.Value);
        label.GameObject.SetActive(true);
        Assert.Equal(Service.ApplyBiDi(ArabicClaim), label.Text.Value);

        EngineObject.Destroy(label.GameObject);
        Engine.Step();
        Assert.False(label.Controller.RegisteredInLocalizationService);
    }

    /// <summary>Whichever of the two goes first (components of an object are destroyed last added first), the label leaves the service.</summary>
    [Fact]
    public void ALabelWhoseTextWentFirstStillLeavesTheServiceWhenDestroyed()
    {
        Start(Texts);
        var label = Label("claim", 200f, 40f);

        EngineObject.Destroy(label.Text);
        Engine.Step();
        EngineObject.Destroy(label.GameObject);
        Engine.Step();

        Assert.False(label.Controller.RegisteredInLocalizationService);
        Assert.False(Service.IsRegistered(label.Controller));
    }

    [Fact]
    public void ALabelSomethingElseWroteIntoIsLetGoAtTheNextChangeWithItsDesignedSize()
    {
        Start(Texts);
        var label = Label("long", 130f, 50f);
        Assert.True(label.Scale < 1f);

        label.Text!.SetCharacters("500$");
        Service.SetActiveLanguage("Arabic");

        Assert.Equal("500$", label.Text.Value);
        Assert.Equal(16f, label.Text.FontSize);
        Assert.Equal(HorizontalWrapMode.Wrap, label.Text.HorizontalOverflow);
        Assert.False(label.IsActive);
    }
}
