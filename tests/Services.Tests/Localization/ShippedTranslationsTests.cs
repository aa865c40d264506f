/*
 * Starts the localization service on the shipped translation node, so a change to the translation
 * data alone can fail these tests. The first test compares the keys in the configuration tree; the
 * others ask the running service about glyphs, culture and formatted texts.
 */
using Kestle;
using Tavrin;

namespace Services.Tests.Localization;

/// <summary>The program's translations: complete in both languages and shown by the default font.</summary>
public sealed class ShippedTranslationsTests : LocalizationTest
{
    /// <summary>
    /// Keys that may not be dropped or renamed in the data. They are looked up in the English set
    /// only, because that set has by then been proved equal to the Arabic one.
    /// </summary>
    private static readonly string[] GameKeys =
    [
        "ui.button.maxed", "ui.button.free", "ui.misc.level", "ui.misc.seconds", "ui.menu.minigames.get",
        "upgrade.speed", "upgrade.capacity", "upgrade.cash_1", "upgrade.cash_2", "upgrade.gold_bars_1", "upgrade.gold_bars_2",
        "upgrade.securities_1", "upgrade.securities_2", "upgrade.worker_1", "upgrade.worker_2", "upgrade.security",
        "upgrade.loans_department", "upgrade.money_factory", "upgrade.printers", "upgrade.factory_safe",
        "item.cash", "item.gold", "item.securities",
    ];

    [Fact]
    public void EveryKeyHasATranslationInEnglishAndInArabic()
    {
        Start(ShippedLocalizationNode());
        var english = Core.Config!.GetPropertyTree("localization/languageTranslationsCollection/english")!.Properties.Keys;
        var arabic = Core.Config!.GetPropertyTree("localization/languageTranslationsCollection/arabic")!.Properties.Keys;

        // Both sides are sorted ordinally, so the order in the data is free, while a key missing
        // from either language fails.
        Assert.Equal(english.Order(StringComparer.Ordinal), arabic.Order(StringComparer.Ordinal));
        Assert.All(GameKeys, key => Assert.Contains(key, english));
        Assert.Equal("Gold Bars II", Service.GetString("upgrade.gold_bars_2", "English"));
        // Equal key sets do not rule out a blank translation, hence this separate check of the
        // texts.
        Assert.All(Service.GetAllStrings(Service.GetLanguage("Arabic")), text => Assert.False(string.IsNullOrWhiteSpace(text)));
    }

    [Fact]
    public void TheDefaultFontShowsBothLanguages()
    {
        Start(ShippedLocalizationNode());

        Assert.True(Service.ValidateFont(Font.Builtin, "English"));
        Assert.True(Service.ValidateFont(Font.Builtin, "Arabic"));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void TheArabicTextsAreRightToLeftAndTheirPlaceholdersFormat()
    {
        Start(ShippedLocalizationNode());

        Service.SetActiveLanguage("Arabic");

        Assert.True(Service.ActiveLanguage!.RightToLeft);
        Assert.Equal("ar-SA", Service.ActiveLanguage.CultureInfo.Name);
        Assert.Equal("\u0627\u0644\u0633\u0631\u0639\u0629", Service.GetString("upgrade.speed"));
        // The argument is translated first and then put into the title's placeholder, so both
        // lookups have to answer in Arabic.
        Assert.Equal("\u062A\u0631\u0642\u064A\u0629 \u0627\u0644\u0623\u0645\u0646", Service.GetStringFormat("ui.upgrade.safe_title", Service.GetString("upgrade.security")));
    }
}
