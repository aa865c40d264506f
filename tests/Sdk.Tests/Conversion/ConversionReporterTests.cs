/*
 * Checks how revenue is condensed into a conversion value, which reporter the facade creates from
 * its setting, and that reporting has no effect on this platform.
 */
using Kestle;
using Sdk.Tests.Support;
using Velmora.Ostrel;

namespace Sdk.Tests.Conversion;

public sealed class ConversionReporterTests : SdkTest
{
    /// <summary>
    /// The steps widen as revenue grows: 0.01 up to 0.10, 0.02 up to 0.90, then 0.10 up to 1.90,
    /// and 61 is the ceiling. So 0.12 gives 10 + 0.02 / 0.02 = 11, and 1.0 gives 50 + 0.1 / 0.1 =
    /// 51.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0)]
    [InlineData(0f, 0)]
    [InlineData(0.05f, 5)]
    [InlineData(0.1f, 10)]
    [InlineData(0.12f, 11)]
    [InlineData(0.9f, 50)]
    [InlineData(1.0f, 51)]
    [InlineData(1.9f, 60)]
    [InlineData(1.95f, 61)]
    [InlineData(100f, 61)]
    public void TheValueFunctionCondensesTheRevenue(float revenue, int value) =>
        Assert.Equal(value, ConversionReporter.ValueOf(revenue));

    [Theory]
    [InlineData("TRUE", typeof(MidCoreConversionReporter))]
    [InlineData("true", typeof(MidCoreConversionReporter))]
    [InlineData("yes", typeof(ConversionReporter))]
    public void TheFacadeMakesTheReporterItsSettingNames(string midCore, Type expected)
    {
        Start(PlainSettings + Entry("Ostrel_MidCore", midCore));

        // IsType demands the exact type, so a mid-core reporter would fail the "yes" case even if
        // it derives from the plain one.
        Assert.IsType(expected, ConversionReporter.Instance);
    }

    [Fact]
    public void OnThisPlatformTheReporterChangesNothing()
    {
        Start();
        var values = new List<int>();
        ConversionReporter.ConversionValueUpdate += values.Add;

        ConversionReporter.Instance!.UpdateConversionValue(1f);
        ConversionReporter.Instance.IapPurchased("");
        ConversionReporter.Instance.SubscriptionPurchased("");

        Assert.Empty(values);
        Assert.False(Preferences.HasKey(ConversionReporter.HavePurchaseKey));
        Assert.False(Preferences.HasKey(ConversionReporter.HaveSubscriptionKey));
        Assert.Empty(Analytics.UserProperties);
    }
}
