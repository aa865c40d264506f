/*
 * Exercises the component that announces its localized text through textChanged. One test follows
 * a setter from its first frame through a language change to its destruction; the other checks how
 * a key held in the private legacy field is moved into LocalizedText. Setters made by the Setter
 * helper append to the shared seen list, so the lifetime test clears it before the steps whose
 * announcements it judges.
 */
using Kestle;
using Tavrin.Localization;

namespace Services.Tests.Localization;

public sealed class LocalizedTextSetterTests : LocalizationTest
{
    private readonly List<string> seen = new();

    private LocalizedTextSetter Setter(Action<LocalizedTextSetter>? setUp = null)
    {
        var setter = new GameObject("Label").AddComponent<LocalizedTextSetter>();
        setter.textChanged += seen.Add;
        setUp?.Invoke(setter);
        return setter;
    }

    [Fact]
    public void ASetterReportsItsTextAtStartAndAfterEveryLanguageChangeUntilDestroyed()
    {
        Start();
        var setter = Setter(s => s.LocalizedText.SetLocalizedStringKey("ui.button.maxed"));
        // Drops whatever the set-up announced, so "MAXED" below has to come from the frame step.
        seen.Clear();

        Engine.Step();
        Assert.Equal("MAXED", seen[^1]);
        Assert.True(setter.RegisteredInLocalizationService);

        Service.SetActiveLanguage("Arabic");
        Assert.Equal("\u0627\u0644\u062D\u062F \u0627\u0644\u0623\u0642\u0635\u0649", seen[^1]);

        EngineObject.Destroy(setter.GameObject);
        Engine.Step();
        // Cleared after the destruction has run, so an entry could only come from the language
        // change that follows.
        seen.Clear();
        Service.SetActiveLanguage("English");
        Assert.Empty(seen);
        Assert.False(setter.RegisteredInLocalizationService);
    }

    [Fact]
    public void ALegacyKeyFillsAnEmptyTextAndIsRefusedForAFilledOne()
    {
        Start();
        // LegacyKey writes the private field by reflection, so renaming localizedStringKey breaks
        // this test at run time and not at compile time.
        var legacy = Setter(s => LegacyKey(s, "ui.button.maxed"));
        var filled = Setter(s =>
        {
            LegacyKey(s, "name");
            s.LocalizedText.SetLocalizedStringKey("greeting");
        });

        Engine.Step();

        Assert.Equal("ui.button.maxed", legacy.LocalizedText.localizedEntry.localeKey);
        Assert.Contains("MAXED", seen);
        Assert.Equal("greeting", filled.LocalizedText.localizedEntry.localeKey);
        Assert.Contains("LocalizedTextSetter contains legacy localization key (name), but it cannot be restored to already filled localizedText (greeting).", Errors);
    }

    // The old data layout's field, as the content loader would fill it.
    private static void LegacyKey(LocalizedTextSetter setter, string key) =>
        typeof(LocalizedTextSetter).GetField("localizedStringKey", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(setter, key);
}
