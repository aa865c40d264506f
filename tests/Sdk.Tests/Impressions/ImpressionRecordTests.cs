/*
 * Checks that two hand-built JSON writers give the exact text System.Text.Json gives for the same
 * data. Each test serializes a dictionary with the library to get the expected string, then
 * compares the writer's output, so escaping, number format and field order must all match.
 */
using System.Text.Json;
using Velmora.Ostrel;

namespace Sdk.Tests.Impressions;

public class ImpressionRecordTests
{
    public static TheoryData<object?> Values() =>
    [
        "auction-17", "", "quote \" slash \\ plus + angle <b> é ☃ \u0001", null, 0.001, 0.1, -0.0, 1e-7, 123456789.123456,
        double.MaxValue, 5e-324, 12, -3L, true, false, 2.5f, new[] { 1, 2 }, AdFormatLike.Rewarded,
    ];

    [Theory]
    [MemberData(nameof(Values))]
    public void ARecordIsWrittenAsTheSerializersNodeOfTheSameFieldsIs(object? value)
    {
        // The varied value sits between two fixed fields, so a separator lost around it shows too.
        var fields = new Dictionary<string, object?> { ["auctionId"] = "a", ["value"] = value, ["revenue"] = 0.25 };

        var expected = JsonSerializer.SerializeToNode<IReadOnlyDictionary<string, object?>>(fields)!.ToJsonString();

        Assert.Equal(expected, ImpressionRecord.From(fields).ToJsonString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("ad_format|rewarded_video|ad_unit_name|network_rewarded_video")]
    [InlineData("quote \" key|<b> & é ☃ \u0001|empty|")]
    public void TheAdRevenuesParametersAreWrittenAsTheSerializerWritesThem(string joined)
    {
        // Splitting an empty string gives one empty element, and reading pairs[1] would then
        // throw, so empty input is mapped to no pairs.
        var pairs = joined.Length == 0 ? [] : joined.Split('|');
        var texts = new Dictionary<string, string>();
        // Keys and values alternate: a trailing "empty|" ends as the key "empty" with an empty
        // value.
        for (var i = 0; i < pairs.Length; i += 2)
            texts[pairs[i]] = pairs[i + 1];

        Assert.Equal(JsonSerializer.Serialize<IReadOnlyDictionary<string, string>>(texts), AppsFlyerProvider.TextsObject(texts));
    }

    public enum AdFormatLike
    {
        Banner,
        Rewarded,
    }
}
