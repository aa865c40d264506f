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
        var fields = new Dictionary<string, object?> { ["auctionId"] = "a", ["value"] = value, ["revenue"] = 0.25 };

        var expected = JsonSerializer.SerializeToNode<IReadOnlyDictionary<string, object?>>(fields)!.ToJsonString();

        Assert.Equal(expected, ImpressionRecord.From(fields).ToJsonString());
    }

    public enum AdFormatLike
    {
        Banner,
        Rewarded,
    }
}
