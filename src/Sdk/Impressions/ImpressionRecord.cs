using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velmora.Ostrel;

/// <summary>
/// An impression's fields as a JSON object, as <see cref="JsonSerializer.SerializeToNode{T}(T, JsonSerializerOptions?)"/>
/// makes it: texts, finite numbers, booleans and nulls become values directly (the same text when written), anything
/// else goes through the serializer; a number that is not finite becomes null. The network reports texts and numbers,
/// so no record reaches the serializer.
/// </summary>
public static class ImpressionRecord
{
    public static JsonObject From(IReadOnlyDictionary<string, object?> fields)
    {
        var record = new JsonObject();
        foreach (var (key, value) in fields)
            record[key] = NodeOf(value);
        return record;
    }

    private static JsonNode? NodeOf(object? value) => value switch
    {
        null => null,
        string text => JsonValue.Create(text),
        double number when double.IsFinite(number) => JsonValue.Create(number),
        // JSON has no such numbers (the serializer refuses them): the field is kept as null.
        double => null,
        float number when !float.IsFinite(number) => null,
        int number => JsonValue.Create(number),
        long number => JsonValue.Create(number),
        bool flag => JsonValue.Create(flag),
        _ => JsonSerializer.SerializeToNode(value, value.GetType()),
    };
}
