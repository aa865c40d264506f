/*
 * Fixes the short text form of large numbers. The float version is checked against a table of
 * expected texts and under a foreign culture. The integer version, which writes into a caller's
 * buffer, is then held to the float version's output.
 */
using System.Globalization;

namespace Game.Tests.Framework.Extensions;

public sealed class BigNumbersExtensionsTests
{
    /// <summary>
    /// The suffix is chosen before rounding, so 999999 gives 1000.0K, not 1.0M. Halves round up
    /// (1250 gives 1.3K), values past the last suffix keep growing in OCT, and negative ones get no
    /// suffix.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(0.5f, "0.5")]
    [InlineData(12.5f, "12.5")]
    [InlineData(999f, "999")]
    [InlineData(1000f, "1.0K")]
    [InlineData(1049f, "1.0K")]
    [InlineData(1500f, "1.5K")]
    [InlineData(1150f, "1.2K")]
    [InlineData(1250f, "1.3K")]
    [InlineData(1950f, "2.0K")]
    [InlineData(1650000f, "1.7M")]
    [InlineData(999999f, "1000.0K")]
    [InlineData(2000000f, "2.0M")]
    [InlineData(12333333f, "12.3M")]
    [InlineData(4.2e9f, "4.2B")]
    [InlineData(1e27f, "1.0OCT")]
    [InlineData(-1500f, "-1500")]
    [InlineData(1f / 3f, "0.3333333")]
    [InlineData(1e31f, "10000.0OCT")]
    [InlineData(float.MaxValue, "340282346638.5OCT")]
    public void MoneyTextsFollowTheSuffixTable(float value, string expected) =>
        Assert.Equal(expected, value.ConvertToBigNumberString());

    [Fact]
    public void TextsUseThePointWhateverTheThreadsCulture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German number format would write 1,5K.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("1.5K", 1500f.ConvertToBigNumberString());
            Assert.Equal("12.5", 12.5f.ConvertToBigNumberString());
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void AWholeCountGivesTheTextOfItsFloat()
    {
        Span<char> text = stackalloc char[BigNumbersExtensions.MaxLength];
        int[] edges = [-1500, -1, 999, 1000, 1049, 999999, 2000000, int.MaxValue];
        for (var value = 0; value < 1100; value++)
            Assert.Equal(((float)value).ConvertToBigNumberString(), new string(text[..value.FormatBigNumber(text)]));
        // FormatBigNumber returns the length written, and only that slice is compared.
        // int.MaxValue is expected as its nearest float, 2147483648.
        foreach (var value in edges)
            Assert.Equal(((float)value).ConvertToBigNumberString(), new string(text[..value.FormatBigNumber(text)]));
    }
}
