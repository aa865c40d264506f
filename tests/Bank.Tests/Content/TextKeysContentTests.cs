/*
 * Reads the content's JSON files directly, without starting the game. One test builds a set of
 * keys per language from the core configuration, collects every key the content names, and checks
 * each against each set. The other searches the same files for label text containing letters. Both
 * walk the JSON recursively and add findings to a list passed down, together with the relative
 * file path that the failure messages show.
 */
using System.Text.Json;

namespace Bank.Tests.Content;

/// <summary>
/// Every localization key the content names has a translation in each language, so no label of either bank shows a
/// key: upgrade titles, item names, unlock stages, shop tabs, the safe offer's title, the screens' fixed labels.
/// </summary>
public sealed class TextKeysContentTests
{
    /// <summary>Content fields whose text is a localization key (a shop tab's "Name" inside "upgradeTabs").</summary>
    private static readonly string[] KeyFields = ["titleKey", "NameKey", "LocalizationKey", "localizationTitleKey", "localizedStringKey", "formatKey"];

    /// <summary>
    /// Resolved beside the test binaries, so the content must be copied to the build output.
    /// </summary>
    private static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void EveryKeyTheContentNamesIsTranslatedInEveryLanguage()
    {
        using var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentFolder, "Core", "config.json")));
        // Keeps only the names of the entries; the translated texts are not compared here.
        var languages = config.RootElement.GetProperty("localization").GetProperty("languageTranslationsCollection").EnumerateObject()
            .ToDictionary(language => language.Name, language => language.Value.EnumerateObject().Select(text => text.Name).ToHashSet());
        var named = new List<(string File, string Key)>();
        foreach (var file in Directory.EnumerateFiles(ContentFolder, "*.json", SearchOption.AllDirectories))
        {
            using var content = JsonDocument.Parse(File.ReadAllText(file));
            Collect(content.RootElement, Path.GetRelativePath(ContentFolder, file), inTabs: false, named);
        }

        // Three known keys, for an upgrade, a tab and a button, show that the walk finds them;
        // with an empty list the final check would pass unnoticed.
        Assert.Contains(named, entry => entry.Key == "upgrade.cash_1");
        Assert.Contains(named, entry => entry.Key == "ui.tab.player");
        Assert.Contains(named, entry => entry.Key == "ui.button.claim");
        // An exact list, so adding a language means extending it here.
        Assert.Equal(["arabic", "english"], languages.Keys.Order(StringComparer.Ordinal));
        Assert.All(languages, language => Assert.All(named, entry =>
            Assert.True(language.Value.Contains(entry.Key), $"{entry.File} names '{entry.Key}', which {language.Key} does not translate")));
    }

    /// <summary>Words a player reads come from the translations: a label's text in the content holds no letters (numbers and signs may stand in until the game writes).</summary>
    [Fact]
    public void NoLabelOfTheContentHoldsWordsOfItsOwn()
    {
        var worded = new List<string>();
        foreach (var file in Directory.EnumerateFiles(ContentFolder, "*.json", SearchOption.AllDirectories))
        {
            using var content = JsonDocument.Parse(File.ReadAllText(file));
            CollectWordedLabels(content.RootElement, Path.GetRelativePath(ContentFolder, file), worded);
        }

        Assert.Empty(worded);
    }

    private static void CollectWordedLabels(JsonElement element, string file, List<string> worded)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
                CollectWordedLabels(item, file, worded);
        }
        else if (element.ValueKind == JsonValueKind.Object)
        {
            // The kind is checked before GetString, which throws on a number or an object. A Text
            // component whose text is "0$" passes, while one holding "CLAIM" is recorded.
            if (element.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String && type.GetString() == "Text"
                && element.TryGetProperty("fields", out var fields) && fields.TryGetProperty("text", out var text)
                && text.GetString()!.Any(char.IsLetter))
            {
                worded.Add($"{file}: \"{text.GetString()}\"");
            }
            // Runs after a match too, so labels nested deeper in the same object are still found.
            foreach (var property in element.EnumerateObject())
                CollectWordedLabels(property.Value, file, worded);
        }
    }

    /// <summary>
    /// inTabs says whether the element is the value of "upgradeTabs". Arrays pass it on unchanged,
    /// so in "upgradeTabs": [{"Name": "ui.tab.player"}] the name is collected. Going down through
    /// any other property sets it to false, so a "Name" deeper inside a tab is not taken for a key.
    /// </summary>
    private static void Collect(JsonElement element, string file, bool inTabs, List<(string, string)> named)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
                Collect(item, file, inTabs, named);
            return;
        }
        if (element.ValueKind != JsonValueKind.Object)
            return;
        foreach (var property in element.EnumerateObject())
        {
            var isKey = KeyFields.Contains(property.Name) || (inTabs && property.Name == "Name");
            // Empty strings are not recorded. They and other plain values fall through to Collect,
            // which returns at once, while an object or array under a key field's name is still
            // searched.
            if (isKey && property.Value.ValueKind == JsonValueKind.String && property.Value.GetString() is { Length: > 0 } key)
                named.Add((file, key));
            else
                Collect(property.Value, file, property.Name == "upgradeTabs", named);
        }
    }
}
