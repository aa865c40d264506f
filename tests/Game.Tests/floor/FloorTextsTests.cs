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
        "\"english\":{\"ui.button.maxed\":\"MAXED\",\"ui.misc.level\":\"Level\",\"ui.upgrade.safe_title\":\"Upgrade {0}\",\"upgrade.cash_1\":\"Cash I\"}," +
        "\"arabic\":{\"ui.button.maxed\":\"الحد الأقصى\",\"ui.misc.level\":\"المستوى\",\"ui.upgrade.safe_title\":\"ترقية {0}\",\"upgrade.cash_1\":\"النقود 1\"}}}";

    public override void Dispose()
    {
        TestServices.Stop();
        base.Dispose();
    }

    private static ILocalizationService Service => Core.Localization!;

    private static Text Label() => new GameObject("Label").AddComponent<Text>();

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
        TestServices.Prepare(Localization, typeof(ILocalizationService));
        Core.Initialize();
        Service.SetActiveLanguage("Arabic");
        var title = Label();
        var level = Label();

        FloorTexts.ShowFormat(title, FloorTexts.Of("ui.upgrade.safe_title"), FloorTexts.Of("upgrade.cash_1"));
        FloorTexts.Show(level, FloorTexts.Of("ui.misc.level"), " 5");

        Assert.Equal(Service.ApplyBiDi("ترقية النقود 1"), title.Value);
        Assert.Equal(Service.ApplyBiDi("المستوى 5"), level.Value);
        Service.SetActiveLanguage("English");
        Assert.Equal(("Upgrade Cash I", "Level 5"), (title.Value, level.Value));
    }

    [Fact]
    public void ALabelWrittenOverOrDestroyedNoLongerFollowsItsText()
    {
        TestServices.Prepare(Localization, typeof(ILocalizationService));
        Core.Initialize();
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
        TestServices.Prepare(Localization, typeof(ILocalizationService));
        Core.Initialize();
        Service.SetActiveLanguage("Arabic");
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
