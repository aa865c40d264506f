using Services.Tests.Support;
using Tavrin.Configuration;
using Tavrin.Serialization.Json;
using Tavrin.Utilities;

namespace Services.Tests.Configuration;

public sealed class ConfigToolsTests : FrameworkTest
{
    private const string Packaged = "{\"shop\":{\"price\":\"10\",\"title\":\"a\"}}";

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
        Assert.Same(config, ConfigTools.LoadConfig());
    }

    [Fact]
    public void APatchMadeForAnotherBuildIsDeletedWithItsCounterPatch()
    {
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
        Storage.Preferences[ConfigTools.PatchedConfigHashKey] = ConfigTools.ExpectedConfigHash;
        Storage.PersistentFiles[ConfigTools.LastPatchFileName] = "{\"shop\":{\"price\":\"2";

        var config = ConfigTools.LoadConfig();

        Assert.Equal("10", config.GetProperty("shop/price")!.Value);
        Assert.Contains(ConfigTools.CorruptedConfigMessage, Errors);
        Assert.Empty(Storage.PersistentFiles);
    }

    [Fact]
    public void AMalformedPackagedTextIsReportedAndRaised()
    {
        PackageConfig("{\"shop\":{:}}");

        Assert.Throws<InvalidJsonFormatException>(() => ConfigTools.LoadConfig(true));
        Assert.Contains(ConfigTools.CorruptedConfigMessage, Errors);
    }

    [Fact]
    public void AMissingPackagedTextGivesAnEmptyConfigurationAndAWarning()
    {
        Storage.PackagedTexts.Clear();

        var config = ConfigTools.LoadConfig(true);

        Assert.Equal(0, config.Count);
        Assert.False(ConfigTools.IsConfigFileUnchanged);
        Assert.Contains("Local config not found", Warnings);
    }

    [Fact]
    public void TheAlternativeFileIsReadOnlyWhenAskedFor()
    {
        Storage.PackagedFiles[ConfigTools.ConfigFileName] = "{\"from\":\"file\"}";

        Assert.Equal("file", ConfigTools.LoadConfigFromFile().GetProperty("from")!.Value);
        Assert.False(ConfigTools.IsConfigFileUnchanged);
        Assert.Null(ConfigTools.LoadConfig(true).GetProperty("from"));
    }
}
