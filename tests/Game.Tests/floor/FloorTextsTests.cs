using Game.Tests.Floor.Support;
using Game.Tests.Support;
using Kestle;
using Tavrin;
using Tavrin.Localization;

namespace Game.Tests.Floor;

/// <summary>The floor's texts and labels follow the localization service from its start and through language changes.</summary>
public sealed class FloorTextsTests : GameTest
{
    private const string Localization =
        "\"localization\":{\"defaultLanguage\":\"English\",\"languages\":[" +
        "{\"name\":\"English\",\"cultureInfoName\":\"en-US\"},{\"name\":\"Arabic\",\"cultureInfoName\":\"ar-SA\",\"rightToLeft\":true}]," +
        "\"languageTranslationsCollection\":{" +
        "\"english\":{\"ui.button.maxed\":\"MAXED\",\"ui.misc.level\":\"Level\",\"ui.upgrade.safe_title\":\"Upgrade {0}\",\"ui.upgrade.value\":\"{0} > {1}\",\"upgrade.cash_1\":\"Cash I\"}," +
        "\"arabic\":{\"ui.button.maxed\":\"الحد الأقصى\",\"ui.misc.level\":\"المستوى\",\"ui.upgrade.safe_title\":\"ترقية {0}\",\"ui.upgrade.value\":\"من {0} إلى {1}\",\"upgrade.cash_1\":\"النقود 1\"}}}";

    public override void Dispose()
    {
        TestServices.Stop();
        base.Dispose();
    }

    private static ILocalizationService Service => Core.Localization!;

    private static Text Label() => new GameObject("Label").AddComponent<Text>();

    /// <summary>Starts the container with the localization service and makes <paramref name="language"/> active.</summary>
    private static void Start(string language)
    {
        TestServices.Prepare(Localization, typeof(ILocalizationService));
        Core.Initialize();
        Service.SetActiveLanguage(language);
    }

    /// <summary>Guards against labels that keep the key they read before the service had a language.</summary>
    [Fact]
    public void ALabelShownBeforeTheServiceStartsTakesItsTextAtTheStartAndAtEveryLanguageChange()
    {
        TestServices.Prepare(Localization, typeof(ILocalizationService));
        var label = Label();
        var maxed = FloorTexts.Of("ui.button.maxed");
        var changes = 0;
        FloorTexts.Changed += () => changes++;

        FloorTexts.Show(label, maxed);
        Assert.Equal("ui.button.maxed", label.Value);

        Core.Initialize();
        Assert.Equal(("MAXED", "MAXED"), (label.Value, maxed.Value));

        Service.SetActiveLanguage("Arabic");
        var arabic = Service.ApplyBiDi("الحد الأقصى");
        Assert.NotEqual("الحد الأقصى", arabic);
        Assert.Equal((arabic, arabic), (label.Value, maxed.Value));
        Assert.Equal(arabic, FloorTexts.Get("ui.button.maxed"));

        Service.SetActiveLanguage("English");
        Assert.Equal("MAXED", label.Value);
        Assert.Equal(3, changes);
    }

    /// <summary>A composed right-to-left text is laid out once, whole: laying out its parts would put them in the wrong order.</summary>
    [Fact]
    public void AComposedTextIsComposedInReadingOrderAndLaidOutWhole()
    {
        Start("Arabic");
        var title = Label();
        var level = Label();

        var value = Label();

        FloorTexts.ShowFormat(title, FloorTexts.Of("ui.upgrade.safe_title"), FloorTexts.Of("upgrade.cash_1"));
        FloorTexts.Show(level, FloorTexts.Of("ui.misc.level"), " 5");
        FloorTexts.ShowFormat(value, FloorTexts.Of("ui.upgrade.value"), "40", "1.5K");

        Assert.Equal(Service.ApplyBiDi("ترقية النقود 1"), title.Value);
        Assert.Equal(Service.ApplyBiDi("المستوى 5"), level.Value);
        Assert.Equal(Service.ApplyBiDi("من 40 إلى 1.5K"), value.Value);
        Service.SetActiveLanguage("English");
        Assert.Equal(("Upgrade Cash I", "Level 5", "40 > 1.5K"), (title.Value, level.Value, value.Value));
    }

    /// <summary>
    /// A right-to-left language mirrors the designer's left or right alignment of the labels it shows; a label written
    /// over (a figure now) gets the designer's alignment back, as do all with a left-to-right language.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, TextAnchor.UpperRight)]
    [InlineData(TextAnchor.MiddleLeft, TextAnchor.MiddleRight)]
    [InlineData(TextAnchor.LowerRight, TextAnchor.LowerLeft)]
    [InlineData(TextAnchor.MiddleCenter, TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.UpperCenter, TextAnchor.UpperCenter)]
    public void ARightToLeftLanguageMirrorsALabelsHorizontalAlignment(TextAnchor designed, TextAnchor mirrored)
    {
        Start("English");
        var title = Label();
        var counter = Label();
        var figure = Label();
        foreach (var label in new[] { title, counter, figure })
            label.Alignment = designed;
        FloorTexts.Show(title, "upgrade.cash_1");
        FloorTexts.Show(counter, FloorTexts.Of("ui.misc.level"), " 5");
        Assert.Equal(designed, title.Alignment);

        Service.SetActiveLanguage("Arabic");
        FloorTexts.Show(figure, "ui.button.maxed");
        Assert.Equal((mirrored, mirrored, mirrored), (title.Alignment, counter.Alignment, figure.Alignment));

        figure.Value = "3/6";
        Service.SetActiveLanguage("English");
        Assert.Equal((designed, designed, designed), (title.Alignment, counter.Alignment, figure.Alignment));
        Service.SetActiveLanguage("Arabic");
        Assert.Equal((mirrored, mirrored, designed), (title.Alignment, counter.Alignment, figure.Alignment));
    }

    [Fact]
    public void ALabelWrittenOverOrDestroyedNoLongerFollowsItsText()
    {
        Start("English");
        var counter = Label();
        var gone = Label();
        FloorTexts.Show(counter, "ui.button.maxed");
        FloorTexts.Show(gone, "ui.button.maxed");

        counter.Value = "3/6";
        EngineObject.DestroyImmediate(gone.GameObject);
        Service.SetActiveLanguage("Arabic");

        Assert.Equal("3/6", counter.Value);
        FloorTexts.Show(counter, "ui.button.maxed");
        Assert.Equal(Service.ApplyBiDi("الحد الأقصى"), counter.Value);
    }

    [Fact]
    public void ShowingATextAgainAllocatesNothing()
    {
        Start("Arabic");
        var label = Label();
        var maxed = FloorTexts.Of("ui.button.maxed");
        FloorTexts.Show(label, maxed);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            label.Value = "6/6";
            FloorTexts.Show(label, maxed);
            FloorTexts.Show(label, "ui.button.maxed");
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void WithoutALocalizationServiceATextIsItsKey()
    {
        var label = Label();

        FloorTexts.Show(label, "ui.button.maxed");

        Assert.Equal("ui.button.maxed", label.Value);
        Assert.Equal("", FloorTexts.Get(""));
    }
}
