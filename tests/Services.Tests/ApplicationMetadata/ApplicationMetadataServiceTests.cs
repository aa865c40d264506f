/*
 * Checks the address look-up, the store identifier and the locale capture of the metadata service
 * against a simulated phone. An address test sets the phone's locale, captures it with
 * SystemLocaleProvider, and only then calls Start, which writes the configuration node, starts the
 * container and returns the service through its interface. The locale tests need no container and
 * read the captured culture and region straight from the provider. Those values are static, so a
 * test that depends on them sets the locale and captures again before it asserts.
 */
using System.Globalization;
using Services.Tests.Support;
using Tavrin;
using Tavrin.ApplicationMetadata;

namespace Services.Tests.ApplicationMetadata;

public sealed class ApplicationMetadataServiceTests : PhoneServicesTest
{
    /// <summary>
    /// The upper-case "DE" entry has to match the phone's "de", so the comparison ignores case. The
    /// "fr" entry matches but holds empty addresses.
    /// </summary>
    private const string Localized =
        """[{"isoLanguageCode":"pt","privacyPolicyUrl":"https://example.com/pt/pp","termsOfServiceUrl":"https://example.com/pt/tos"},""" +
        """{"isoLanguageCode":"en","privacyPolicyUrl":"https://example.com/en/pp","termsOfServiceUrl":"https://example.com/en/tos"},""" +
        """{"isoLanguageCode":"DE","privacyPolicyUrl":"https://example.com/de/pp","termsOfServiceUrl":"https://example.com/de/tos"},""" +
        """{"isoLanguageCode":"fr","privacyPolicyUrl":"","termsOfServiceUrl":""}]""";

    // A null entry (a damaged node) is skipped.
    private const string WithAnEmptyEntry =
        """[null,{"isoLanguageCode":"pt","privacyPolicyUrl":"https://example.com/pt/pp","termsOfServiceUrl":"https://example.com/pt/tos"}]""";

    /// <summary>
    /// The text is pasted into the node as raw JSON, so it must be a complete array. The node has
    /// to exist before the services start, because the service is configured from it at that point.
    /// </summary>
    private IApplicationMetadataService Start(string localizedUrls)
    {
        Nodes["core_applicationMetadata"] =
            $$"""{"privacyPolicyUrl":"https://example.com/pp","termsOfServiceUrl":"https://example.com/tos","localizedUrls":{{localizedUrls}},"appStoreId":"ignored"}""";
        Assert.True(StartServices(typeof(ApplicationMetadataService)));
        return Core.GetService<IApplicationMetadataService>()!;
    }

    /// <summary>
    /// The defaults apply when no entry matches the language, not when an address is empty: "zh"
    /// gets the default pair, while "fr" gets its own two empty strings. The country plays no part,
    /// so "de" with "AT" still finds the German entry.
    /// </summary>
    [Theory]
    [InlineData("pt", "BR", Localized, "https://example.com/pt/pp", "https://example.com/pt/tos")]
    [InlineData("de", "AT", Localized, "https://example.com/de/pp", "https://example.com/de/tos")]
    [InlineData("zh", "CN", Localized, "https://example.com/pp", "https://example.com/tos")]
    [InlineData("fr", "FR", Localized, "", "")]
    [InlineData("pt", "BR", "[]", "https://example.com/pp", "https://example.com/tos")]
    [InlineData("pt", "BR", WithAnEmptyEntry, "https://example.com/pt/pp", "https://example.com/pt/tos")]
    [InlineData("zh", "CN", "[null]", "https://example.com/pp", "https://example.com/tos")]
    public void TheAddressesFollowTheDeviceLanguageWithTheDefaultsAsFallback(string language, string country, string localizedUrls, string pp, string tos)
    {
        Phone.Locale.SetDefault(language, country);
        SystemLocaleProvider.Capture();

        var metadata = Start(localizedUrls);

        Assert.Equal((pp, tos), (metadata.GetPrivacyPolicyUrl(), metadata.GetTermsOfServiceUrl()));
    }

    [Fact]
    public void TheStoreIdentifierIsThePackageThePlayerActivityReports()
    {
        Phone.Application.PackageName = "com.example.vault";

        var metadata = Start("[]");

        Assert.Equal("com.example.vault", metadata.StoreApplicationIdentifier);
        // Reading the package name goes through handles of the simulated virtual machine; a count
        // above zero here would mean one was not released.
        Assert.Equal(0, Phone.Vm.Handles.LiveCount);
    }

    /// <summary>
    /// A null region stands for the process's current region, which differs between machines and so
    /// is looked up in the assertion. "QQ" names no region: the culture drops to plain "de" and the
    /// region to the current one.
    /// </summary>
    [Theory]
    [InlineData("pt", "BR", "pt-BR", "BR")]
    [InlineData("en", "", "en", null)]
    [InlineData("de", "QQ", "de", null)]
    public void TheLocaleCaptureFallsBackToTheLanguageAndTheCurrentRegion(string language, string country, string culture, string? region)
    {
        Phone.Locale.SetDefault(language, country);

        SystemLocaleProvider.Capture();

        Assert.Equal(culture, SystemLocaleProvider.CultureInfo.Name);
        Assert.Equal(region ?? RegionInfo.CurrentRegion.Name, SystemLocaleProvider.RegionInfo.Name);
        Assert.Equal(0, Phone.Vm.Handles.LiveCount);
    }

    [Fact]
    public void AnUnknownLanguageKeepsTheCultureAndNoLocaleGivesTheProcesss()
    {
        Phone.Locale.SetDefault("qq", "");
        SystemLocaleProvider.Capture();
        // An unrecognised language must end in the invariant culture and not in the process's
        // culture, which is reserved for a phone that reports no locale.
        Assert.Same(CultureInfo.InvariantCulture, SystemLocaleProvider.CultureInfo);

        Phone.Locale.ClearDefault();
        SystemLocaleProvider.Capture();
        Assert.Equal(CultureInfo.CurrentCulture, SystemLocaleProvider.CultureInfo);
    }
}
