/*
 * Checks when LocalizedText computes its text and what it falls back to. Value recomputes a dirty
 * text on reading, while ToString gives back the last computed one, and the batch tests use that
 * difference to see whether a recomputation has happened. The remaining tests cover parameters,
 * which are either keys to translate or raw strings, and the results for missing keys, bad
 * formats, nulls and an absent service.
 */
using Tavrin;
using Tavrin.Localization;

namespace Services.Tests.Localization;

public sealed class LocalizedTextTests : LocalizationTest
{
    [Fact]
    public void ABatchEditRaisesBecameDirtyForEveryEditButValueUpdatedOnce()
    {
        Start();
        var text = new LocalizedText("ui.button.maxed");
        // This read computes the first value, which ToString must still return in the middle of
        // the batch.
        Assert.Equal("MAXED", text.Value);
        var dirty = 0;
        var updated = 0;
        text.BecameDirty += () => dirty++;
        text.ValueUpdated += () => updated++;

        text.BeginBatchEdit();
        text.SetLocalizedStringKey("greeting");
        text.SetLocalizedStringParameter(0, "name");
        Assert.Equal("MAXED", text.ToString());
        Assert.Equal(0, updated);
        text.EndBatchEdit();

        // The key and the parameter edit raise BecameDirty once each, giving 2; the recomputation
        // waits for EndBatchEdit, giving 1.
        Assert.Equal(2, dirty);
        Assert.Equal(1, updated);
        Assert.Equal("Hello Ann", text.ToString());
    }

    [Fact]
    public void ReadingTheValueDuringABatchRecomputesIt()
    {
        Start();
        var text = new LocalizedText("ui.button.maxed");
        _ = text.Value;
        text.BeginBatchEdit();
        text.SetRawString("raw");

        // ToString still shows the text from before the edit; the next read of Value computes
        // "raw" without waiting for the batch to end.
        Assert.Equal("MAXED", text.ToString());
        Assert.Equal("raw", text.Value);
        text.EndBatchEdit();
        Assert.False(text.IsDirty);
    }

    [Fact]
    public void AParameterKeyIsTranslatedBeforeItIsInserted()
    {
        Start();
        var text = new LocalizedText("greeting", [new LocalizedEntry("name")]);

        Assert.Equal("Hello Ann", text.Value);

        Service.SetActiveLanguage("Arabic");
        // Marked dirty by hand so that the next read translates both the greeting and its
        // parameter again.
        text.MarkDirty();
        Assert.Equal("\u0645\u0631\u062D\u0628\u0627 \u0622\u0646", text.Value);
    }

    [Fact]
    public void AMissingMainKeyShowsTheKeyWithoutItsParameters()
    {
        Start();
        // The key has a placeholder of its own, so formatting it would give "missing x"; the
        // expected text shows that formatting is skipped.
        var text = new LocalizedText("missing {0}", [new LocalizedEntry("x", isKey: false)]);

        Assert.Equal("missing {0}", text.Value);
    }

    [Fact]
    public void AFormatFailureLogsAndShowsTheUnformattedText()
    {
        Start();
        var text = new LocalizedText("third", [new LocalizedEntry("a", isKey: false)]);

        // The text "{2}!" needs three arguments and gets one, so formatting throws and the text is
        // shown as it stands.
        Assert.Equal("{2}!", text.Value);
        Assert.Contains(Errors, e => e.StartsWith("Incorrect parameters count (1) in LocalizedText using localized string key \"third\". FormatException message: ", StringComparison.Ordinal));
    }

    [Fact]
    public void SettingAParameterPastTheEndPadsWithEmptyKeyEntries()
    {
        Start();
        var text = new LocalizedText("pair");

        text.SetRawStringParameter(3, "x");

        // Writing index 3 into an empty list makes four entries: 0 to 2 are padding and 3 holds
        // the raw "x".
        Assert.Equal(["", "", "", "x"], text.Parameters);
        Assert.All(text.localizedTextParams!.Take(3), entry => Assert.True(entry.isLocaleKey));
        text.SetLocaleKeyParameter(1, "name");
        Assert.Equal(" and Ann", text.Value);
        // Assert.Throws accepts the exact type only, so a derived exception such as
        // ArgumentOutOfRangeException would fail here.
        Assert.Throws<ArgumentException>(() => text.SetRawStringParameter(-1, "y"));
    }

    [Fact]
    public void NullKeysAndTextsBecomeEmptyWithAWarning()
    {
        Start();
        var text = new LocalizedText();

        text.SetLocalizedStringKey(null);
        text.SetRawString(null);

        Assert.Equal("", text.Value);
        Assert.Contains("Setting null reference as a key. Make sure this was intended!", Warnings);
        Assert.Contains("Setting null reference as a text. Make sure this was intended!", Warnings);
    }

    [Fact]
    public void WithoutALocalizationServiceTheKeyItselfIsTheValue()
    {
        PackageConfig("{\"servicesFacade\":{\"initializeCoreAutomatically\":false}}");

        Assert.Null(Core.Localization);
        Assert.Equal("greeting", new LocalizedText("greeting", [new LocalizedEntry("name")]).Value);
        Assert.Equal("name", new LocalizedEntry("name").Value);
        Assert.Equal("raw", new LocalizedEntry("raw", isKey: false).Value);
    }
}
