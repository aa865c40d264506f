/*
 * Checks how RemoteConfigValues turns remote text into numbers and truth values. The TryGet
 * methods read a key from a dictionary and return false when it is absent or unreadable, while the
 * Parse methods take the text itself and throw a FormatException.
 */
using System.Globalization;
using Tavrin.Firebase;

namespace Services.Tests.Firebase;

public sealed class RemoteConfigValuesTests
{
    private static readonly IReadOnlyDictionary<string, string> Values = new Dictionary<string, string>
    {
        ["int"] = "90",
        ["negative"] = "-3",
        ["seconds"] = "180.5",
        ["flag"] = "TRUE",
        ["bad"] = "ninety",
        ["comma"] = "1,5",
    };

    /// <summary>A device culture with a decimal comma must not change how remote numbers read.</summary>
    [Fact]
    public void NumbersReadWithAPointWhateverTheCurrentCulture()
    {
        var previous = CultureInfo.CurrentCulture;
        // German swaps the roles of point and comma: read by its rules, "180.5" would become 1805
        // and "1,5" would become 1.5. The finally block restores the culture, since the thread may
        // go on to run other tests.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal(180.5f, RemoteConfigValues.ParseFloat("180.5"));
            Assert.True(Values.TryGetFloat("seconds", out var seconds));
            Assert.Equal(180.5f, seconds);
            Assert.False(Values.TryGetFloat("comma", out _));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Theory]
    [InlineData("int", true, 90)]
    [InlineData("negative", true, -3)]
    [InlineData("seconds", false, 0)]
    [InlineData("bad", false, 0)]
    [InlineData("absent", false, 0)]
    public void IntegersAreWholeDecimalNumbers(string key, bool found, int value)
    {
        // "180.5" is refused rather than cut to 180, and each failure leaves 0 in the out value.
        Assert.Equal((found, value), (Values.TryGetInt(key, out var read), read));
    }

    [Fact]
    public void TruthValuesIgnoreCaseAndBadTextsThrowFromParse()
    {
        Assert.True(Values.TryGetBool("flag", out var flag) && flag);
        // Spaces around the word are accepted, as is any letter case.
        Assert.False(RemoteConfigValues.ParseBool(" false "));
        Assert.Equal("The remote value 'ninety' is not an integer.", Assert.Throws<FormatException>(() => RemoteConfigValues.ParseInt("ninety")).Message);
        // .NET's own float parsing accepts "NaN", so the refusal has to come from
        // RemoteConfigValues.
        Assert.Throws<FormatException>(() => RemoteConfigValues.ParseFloat("NaN"));
        Assert.Throws<FormatException>(() => RemoteConfigValues.ParseBool("yes"));
    }
}
