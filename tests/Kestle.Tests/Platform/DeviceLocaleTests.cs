/*
 * Checks how DeviceLocale maps ISO codes to the engine's languages, and that a language set by
 * hand holds until Reset. That setting is static, so Dispose resets it after each test to keep it
 * from reaching others.
 */
namespace Kestle.Tests.Platform;

public sealed class DeviceLocaleTests : IDisposable
{
    [Theory]
    [InlineData("ar", null, SystemLanguage.Arabic)]
    [InlineData("en-GB", null, SystemLanguage.English)]
    [InlineData("iw", null, SystemLanguage.Hebrew)]
    [InlineData("zh", "TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", null, SystemLanguage.ChineseTraditional)]
    [InlineData("zh", "CN", SystemLanguage.ChineseSimplified)]
    [InlineData("xx", null, SystemLanguage.Unknown)]
    [InlineData("", null, SystemLanguage.Unknown)]
    public void AnIsoCodeNamesTheEnginesLanguage(string code, string? region, SystemLanguage expected) =>
        Assert.Equal(expected, DeviceLocale.FromIsoCode(code, region));

    [Fact]
    public void ASetLanguageLastsUntilReset()
    {
        DeviceLocale.SetLanguage(SystemLanguage.Arabic);
        Assert.Equal(SystemLanguage.Arabic, DeviceLocale.Language);

        DeviceLocale.Reset();
        var culture = System.Globalization.CultureInfo.CurrentUICulture.Name;
        // The invariant culture has an empty name and is expected to give English, whereas
        // FromIsoCode maps an empty code to Unknown.
        Assert.Equal(culture.Length == 0 ? SystemLanguage.English : DeviceLocale.FromIsoCode(culture), DeviceLocale.Language);
    }

    public void Dispose() => DeviceLocale.Reset();
}
