/*
 * Checks the device-facing calls of the SDK against a simulated phone: country code conversion,
 * the device region, detection of installed packages and opening the Wi-Fi settings. The
 * conversion is called directly on its static method, while the other tests call Start first and
 * then change the phone's state or read what it recorded.
 */
using Device.Java;
using Sdk.Tests.Support;
using Velmora.Ostrel;

namespace Sdk.Tests.Region;

public sealed class RegionAndAppsTests : SdkTest
{
    /// <summary>
    /// The lookup is exact and case-sensitive: "DEU" gives "DE" but "deu" falls back to "US", as do
    /// unknown, empty and null codes.
    /// </summary>
    [Theory]
    [InlineData("DEU", "DE")]
    [InlineData("deu", "US")]
    [InlineData("TJK", "US")]
    [InlineData("TAJ", "TJ")]
    [InlineData("SCG", "CS")]
    [InlineData("ZWE", "ZW")]
    [InlineData("", "US")]
    [InlineData(null, "US")]
    public void ThreeLetterCodesMapToTwoLetterOnes(string? iso3, string iso2) =>
        Assert.Equal(iso2, DeviceRegionMechanism.ConvertISO3ToISO2(iso3));

    [Fact]
    public void TheRegionComesFromTheNativeUtilitiesPlugin()
    {
        Phone.NativeUtilities.IsoCountry = "FRA";
        Start();
        Assert.Equal("FR", OstrelSDK.GetDeviceRegion());

        // Changed without a second Start, so the fallback also shows that the region is read from
        // the plugin again on a later call.
        Phone.NativeUtilities.IsoCountry = null;
        Assert.Equal("US", OstrelSDK.GetDeviceRegion());
    }

    [Fact]
    public void TheSocialAppCheckTriesEachPackageInTurn()
    {
        Start();
        var whitelist = WhitelistMechanism.Instance!;
        Assert.False(whitelist.IsFbInstalled());

        Phone.Application.Install("com.facebook.katana");
        Assert.True(whitelist.IsFbInstalled());
        // The package is still installed here, so the false answer comes from the Java exception
        // alone. The handle count then proves that the failing path released its Java references
        // too.
        Phone.Vm.Faults.ThrowOnNextCall("android.content.pm.PackageManager", "getLaunchIntentForPackage", "java.lang.SecurityException");
        Assert.False(whitelist.HasApp("com.facebook.katana"));
        Assert.Equal(0, JavaVm.Current!.Handles.LiveCount);
    }

    [Fact]
    public void TheWifiSettingsOpenThroughTheActivity()
    {
        Start();
        OstrelSDK.ShowWifiSettings();

        Assert.Equal(["android.settings.WIFI_SETTINGS"], Phone.Application.StartedActions);
    }
}
