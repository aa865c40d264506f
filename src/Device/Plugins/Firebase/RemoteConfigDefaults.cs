using System.Text.Json;

namespace Device.Plugins.Firebase;

/// <summary>
/// Reads a remote-configuration defaults file: one JSON object whose members are the keys. Texts are taken as
/// they are, numbers and booleans as their JSON text, objects and arrays as their compact JSON; null members are
/// left out. A key given twice keeps its first place and its last value.
/// </summary>
internal static class RemoteConfigDefaults
{
    public static List<KeyValuePair<string, string>> Read(string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"The remote configuration defaults must be one JSON object, not {document.RootElement.ValueKind}.");

        var entries = new List<KeyValuePair<string, string>>();
        foreach (var member in document.RootElement.EnumerateObject())
        {
            if (member.Value.ValueKind == JsonValueKind.Null)
                continue;
            var text = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString()! : Compact(member.Value);
            Put(entries, member.Name, text);
        }
        return entries;
    }

    public static void Put(List<KeyValuePair<string, string>> entries, string key, string value)
    {
        var index = entries.FindIndex(e => e.Key == key);
        if (index >= 0)
            entries[index] = new(key, value);
        else
            entries.Add(new(key, value));
    }

    private static string Compact(JsonElement value) =>
        value.ValueKind is JsonValueKind.Object or JsonValueKind.Array ? JsonSerializer.Serialize(value) : value.GetRawText();
}
