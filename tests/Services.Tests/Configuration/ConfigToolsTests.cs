/*
 * Checks how ConfigTools builds the configuration from the packaged text and a saved patch, and
 * how a new patch replaces the old one. The constructor sets up a packaged text, its hash, a patch
 * and the counter-patch that undoes it. A test then decides through the stored hash whether that
 * patch belongs to this build, and loads. The later tests start from LoadPatched, call ApplyPatch
 * and compare the running configuration with the stored files and preferences.
 */
using Services.Tests.Support;
using Tavrin.Configuration;
using Tavrin.Serialization.Json;
using Tavrin.Utilities;

namespace Services.Tests.Configuration;

public sealed class ConfigToolsTests : FrameworkTest
{
    private const string Packaged = "{\"shop\":{\"price\":\"10\",\"title\":\"a\"}}";

    /// <summary>
    /// Runs before each test case, as xUnit makes a new instance for each. The patch takes the
    /// price from 10 to 20 and the counter-patch takes it back. The hash the patch was made for is
    /// left unset, so a test that wants the patch applied must store it.
    /// </summary>
    public ConfigToolsTests()
    {
        PackageConfig(Packaged);
        ConfigTools.ExpectedConfigHash = CryptographyUtility.MD5(Packaged);
        Storage.PersistentFiles[ConfigTools.LastPatchFileName] = "{\"shop\":{\"price\":\"20\"}}";
        Storage.PersistentFiles[ConfigTools.LastCounterPatchFileName] = "{\"shop\":{\"price\":\"10\"}}";
    }

    [Fact]
    public void APatchMadeForThisBuildIsLaidOverThePackagedText()
    {
        Storage.Preferences[ConfigTools.PatchedConfigHashKey] = ConfigTools.ExpectedConfigHash;

        var config = ConfigTools.LoadConfig();

        Assert.True(ConfigTools.IsConfigFileUnchanged);
        Assert.Equal(("20", "a"), (config.GetProperty("shop/price")!.Value, config.GetProperty("shop/title")!.Value));
        // Without a forced reload the second call returns the same instance.
        Assert.Same(config, ConfigTools.LoadConfig());
    }

    [Fact]
    public void APatchMadeForAnotherBuildIsDeletedWithItsCounterPatch()
    {
        // Any value other than the expected hash marks the patch as made for another build.
        Storage.Preferences[ConfigTools.PatchedConfigHashKey] = "0123456789abcdef0123456789abcdef";
        Storage.Preferences[ConfigTools.LastPatchIdKey] = "id";

        var config = ConfigTools.LoadConfig();

        Assert.Equal("10", config.GetProperty("shop/price")!.Value);
        Assert.Empty(Storage.PersistentFiles);
        Assert.Equal("", Storage.Preferences[ConfigTools.PatchedConfigHashKey]);
        Assert.Equal("", Storage.Preferences[ConfigTools.LastPatchIdKey]);
    }

    /// <summary>A damaged patch file (a crash while it was written) must not keep the application from starting.</summary>
    [Fact]
    public void ADamagedPatchIsDiscardedAndThePackagedTextUsed()
    {
        // The hash matches, so the patch is really read and it is its cut-off text that causes the
        // rejection.
        Storage.Preferences[ConfigTools.PatchedConfigHashKey] = ConfigTools.ExpectedConfigHash;
        Storage.PersistentFiles[ConfigTools.LastPatchFileName] = "{\"shop\":{\"price\":\"2";

        var config = ConfigTools.LoadConfig();

        Assert.Equal("10", config.GetProperty("shop/price")!.Value);
        Assert.Contains(ConfigTools.CorruptedConfigMessage, Errors);
        // The counter-patch goes as well, since it has no use without the patch it undoes.
        Assert.Empty(Storage.PersistentFiles);
    }

    [Fact]
    public void AMalformedPackagedTextIsReportedAndRaised()
    {
        PackageConfig("{\"shop\":{:}}");

        // Unlike a damaged patch, a damaged packaged text has nothing to fall back on, so the
        // error is logged and also thrown.
        Assert.Throws<InvalidJsonFormatException>(() => ConfigTools.LoadConfig(true));
        Assert.Contains(ConfigTools.CorruptedConfigMessage, Errors);
    }

    [Fact]
    public void APackagedTextParsedAheadLoadsWithItsPatchAsOneParsedInPlace()
    {
        // The saved patch must still be laid over a tree parsed in advance: 20 comes from the
        // patch, the title from the packaged text.
        Storage.Preferences[ConfigTools.PatchedConfigHashKey] = ConfigTools.ExpectedConfigHash;
        ConfigTools.ParsePackagedTextAhead();

        var config = ConfigTools.LoadConfig();

        Assert.Equal(("20", "a"), (config.GetProperty("shop/price")!.Value, config.GetProperty("shop/title")!.Value));
    }

    [Fact]
    public void AParseAheadOfAnotherTextIsNotTaken()
    {
        // The order matters: the first text is parsed ahead and only then replaced. A load that
        // took the waiting result without comparing texts would give 10, not 30.
        ConfigTools.ParsePackagedTextAhead();
        PackageConfig("{\"shop\":{\"price\":\"30\"}}");

        Assert.Equal("30", ConfigTools.LoadConfig(true).GetProperty("shop/price")!.Value);
    }

    [Fact]
    public void AMalformedTextParsedAheadIsReportedAndRaisedByTheLoad()
    {
        PackageConfig("{\"shop\":{:}}");
        // This call stands outside Assert.Throws, so it must not raise the parse error itself; the
        // error has to wait for the load.
        ConfigTools.ParsePackagedTextAhead();

        Assert.Throws<InvalidJsonFormatException>(() => ConfigTools.LoadConfig(true));
        Assert.Contains(ConfigTools.CorruptedConfigMessage, Errors);
    }

    [Fact]
    public void AMissingPackagedTextGivesAnEmptyConfigurationAndAWarning()
    {
        Storage.PackagedTexts.Clear();

        var config = ConfigTools.LoadConfig(true);

        // A missing text is no failure: the load returns an empty configuration with a warning,
        // but the file does not count as unchanged.
        Assert.Equal(0, config.Count);
        Assert.False(ConfigTools.IsConfigFileUnchanged);
        Assert.Contains("Local config not found", Warnings);
    }

    [Fact]
    public void TheAlternativeFileIsReadOnlyWhenAskedFor()
    {
        // Packaged files and packaged texts are separate stores, so this entry is not seen by an
        // ordinary load.
        Storage.PackagedFiles[ConfigTools.ConfigFileName] = "{\"from\":\"file\"}";

        Assert.Equal("file", ConfigTools.LoadConfigFromFile().GetProperty("from")!.Value);
        Assert.False(ConfigTools.IsConfigFileUnchanged);
        // The forced reload makes this call read the packaged text again, so the answer does not
        // come from the configuration just loaded from the file.
        Assert.Null(ConfigTools.LoadConfig(true).GetProperty("from"));
    }

    /// <summary>
    /// Has the same text as the patch saved by the constructor, so its MD5 is the right id for that
    /// file.
    /// </summary>
    private const string OldPatch = "{\"shop\":{\"price\":\"20\"}}";
    /// <summary>
    /// Leaves the price alone on purpose, so the price shows whether the old patch was undone. The
    /// sale node is new, which tests how an addition is reversed.
    /// </summary>
    private const string NewPatch = "{\"shop\":{\"title\":\"b\"},\"sale\":{\"on\":true}}";

    /// <summary>
    /// Gives a configuration with the old patch in force: price 20, title "a", and an id that names
    /// the old patch.
    /// </summary>
    private Config LoadPatched()
    {
        Storage.Preferences[ConfigTools.PatchedConfigHashKey] = ConfigTools.ExpectedConfigHash;
        Storage.Preferences[ConfigTools.LastPatchIdKey] = CryptographyUtility.MD5(OldPatch);
        return ConfigTools.LoadConfig();
    }

    [Fact]
    public void ANewPatchReplacesTheOneAppliedBeforeAndIsSavedForTheNextStart()
    {
        var config = LoadPatched();

        Assert.True(ConfigTools.ApplyPatch(NewPatch, permanent: true));

        // What only the old patch changed goes back to the packaged value.
        Assert.Equal(("10", "b", "true"), (config.GetProperty("shop/price")!.Value, config.GetProperty("shop/title")!.Value, config.GetProperty("sale/on")!.Value));
        Assert.Equal(NewPatch, Storage.PersistentFiles[ConfigTools.LastPatchFileName]);
        var counter = JsonParser.ParseDocument(Storage.PersistentFiles[ConfigTools.LastCounterPatchFileName]);
        // The new counter-patch is relative to the packaged values: the title returns to "a", and
        // the added sale node is undone with null. The price is absent because it is already back
        // at 10.
        Assert.Equal(("a", "null"), (counter.GetProperty("shop/title")!.Value, counter.GetProperty("sale")!.Value));
        Assert.Null(counter.GetProperty("shop/price"));
        Assert.Equal(CryptographyUtility.MD5(NewPatch), Storage.Preferences[ConfigTools.LastPatchIdKey]);
        Assert.Equal(ConfigTools.ExpectedConfigHash, Storage.Preferences[ConfigTools.PatchedConfigHashKey]);

        // The forced reload rebuilds the configuration from what was saved, which shows that the
        // stored patch, hash and id agree.
        var next = ConfigTools.LoadConfig(forceReload: true);
        Assert.Equal(("10", "b"), (next.GetProperty("shop/price")!.Value, next.GetProperty("shop/title")!.Value));

        // Applying the patch already in force is refused with an information message, not an
        // error.
        Assert.False(ConfigTools.ApplyPatch(NewPatch, permanent: true));
        Assert.Contains("New patch is identical to currently applied one", Console.Messages(Kestle.LogSeverity.Info));
    }

    [Fact]
    public void APatchThatIsNotPermanentChangesOnlyTheRunningConfiguration()
    {
        var config = LoadPatched();
        // ToDictionary takes a copy; comparing the live store with itself would prove nothing.
        var saved = Storage.PersistentFiles.ToDictionary();

        Assert.True(ConfigTools.ApplyPatch(NewPatch, permanent: false));

        Assert.Equal(("10", "b"), (config.GetProperty("shop/price")!.Value, config.GetProperty("shop/title")!.Value));
        Assert.Equal(saved, Storage.PersistentFiles);
        Assert.Equal(CryptographyUtility.MD5(OldPatch), Storage.Preferences[ConfigTools.LastPatchIdKey]);
    }

    /// <summary>
    /// The first case pairs a readable patch with a broken counter-patch, the second a broken patch
    /// with an intact counter-patch.
    /// </summary>
    [Theory]
    [InlineData(true, "{\"shop\":{}}", "Can't load last patch's counter-patch. To prevent data corruption, merge won't happen!")]
    [InlineData(false, "{\"shop\":", ConfigTools.CorruptedConfigMessage)]
    public void AnUnreadableCounterPatchOrPatchChangesNothing(bool breakCounterPatch, string patch, string error)
    {
        var config = LoadPatched();
        // Broken only after LoadPatched, so the load is not affected and the failure belongs to
        // ApplyPatch.
        if (breakCounterPatch)
            Storage.PersistentFiles[ConfigTools.LastCounterPatchFileName] = "{\"shop\":";

        Assert.False(ConfigTools.ApplyPatch(patch, permanent: true));

        Assert.Contains(error, Errors);
        // 20 shows that the old patch was not undone before the failure was noticed; a half-done
        // change would give 10.
        Assert.Equal("20", config.GetProperty("shop/price")!.Value);
        Assert.Equal(OldPatch, Storage.PersistentFiles[ConfigTools.LastPatchFileName]);
    }
}
