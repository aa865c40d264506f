using System.Globalization;
using System.Text.Json;

namespace Bank.Tests.Content;

/// <summary>
/// Every remote key the content names is in the packaged remote values with the designer's value, so the values a
/// fetch brings replace each designer value by the same number: a key spelled differently would never arrive, and a
/// designer value changed alone would be overwritten at every fetch.
/// </summary>
public sealed class RemoteKeysContentTests
{
    /// <summary>Content fields holding a remote key, each with the field of the designer value it replaces.</summary>
    private static readonly Dictionary<string, string> KeyFields = new(StringComparer.Ordinal)
    {
        ["ConfigName"] = "Price",
        ["RemoteName"] = "GrowthAmount",
        ["DepositRemoteName"] = "DepositReward",
        ["CollectRemoteName"] = "CollectReward",
    };

    private static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void EveryRemoteKeyTheContentNamesArrivesWithTheDesignerValue()
    {
        using var defaults = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentFolder, "RemoteConfig", "defaults.json")));
        var remote = defaults.RootElement.EnumerateObject().ToDictionary(entry => entry.Name, entry => entry.Value.GetRawText(), StringComparer.Ordinal);
        var named = new List<(string File, string Key, string Value)>();
        foreach (var file in Directory.EnumerateFiles(ContentFolder, "*.json", SearchOption.AllDirectories))
        {
            using var content = JsonDocument.Parse(File.ReadAllText(file));
            Collect(content.RootElement, Path.GetRelativePath(ContentFolder, file), named);
        }

        Assert.Contains(named, entry => entry.Key == "BANK1_STAGE1_PRICE");
        Assert.Contains(named, entry => entry.Key == "CASH_DEPOSIT_REWARD");
        Assert.All(named, entry =>
        {
            Assert.True(remote.TryGetValue(entry.Key, out var value), $"{entry.File} names '{entry.Key}', which the packaged remote values lack");
            Assert.True(int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _), $"'{entry.Key}' is {value}, not an integer");
            Assert.True(value == entry.Value, $"'{entry.Key}' is {value} remotely but {entry.Value} in {entry.File}");
        });
    }

    private static void Collect(JsonElement element, string file, List<(string, string, string)> named)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
                Collect(item, file, named);
            return;
        }
        if (element.ValueKind != JsonValueKind.Object)
            return;
        foreach (var property in element.EnumerateObject())
        {
            if (KeyFields.TryGetValue(property.Name, out var valueField) && property.Value.GetString() is { Length: > 0 } key
                && element.TryGetProperty(valueField, out var designer))
                named.Add((file, key, designer.GetRawText()));
            else
                Collect(property.Value, file, named);
        }
    }
}
