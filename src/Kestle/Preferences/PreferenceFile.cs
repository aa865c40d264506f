using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kestle;

/// <summary>
/// The preference file's format and its atomic replacement.
/// </summary>
/// <remarks>
/// Format (UTF-8 JSON): <c>{"version":1,"values":{"key":{"int":5},"other":{"float":0.5},"name":{"string":"x"}}}</c>.
/// Each value names its kind, so an int, a float and a text stay apart. Floats use the shortest text that
/// reads back exactly; NaN and the infinities are the texts "NaN", "Infinity", "-Infinity".
/// </remarks>
internal static class PreferenceFile
{
    public const int Version = 1;

    /// <summary>
    /// Encodes the values, keys in ordinal order, into <paramref name="bytes"/> (grown when too small) through the
    /// caller's builder and key list, which are cleared first: a store that keeps them writes without new buffers.
    /// </summary>
    /// <returns>The number of bytes.</returns>
    public static int Encode(Dictionary<string, PreferenceValue> values, StringBuilder text, List<string> keys, ref byte[] bytes)
    {
        text.Clear();
        keys.Clear();
        foreach (var key in values.Keys)
            keys.Add(key);
        keys.Sort(StringComparer.Ordinal);
        text.Append("{\"version\":").Append(Version).Append(",\"values\":{");
        for (var i = 0; i < keys.Count; i++)
        {
            if (i > 0)
                text.Append(',');
            var value = values[keys[i]];
            RecordJsonWriter.AppendString(text, keys[i]);
            switch (value.Kind)
            {
                case PreferenceValue.Kinds.Int:
                    text.Append(":{\"int\":");
                    RecordJsonWriter.AppendInvariant(text, value.Int);
                    text.Append('}');
                    break;
                case PreferenceValue.Kinds.Float:
                    text.Append(":{\"float\":");
                    RecordJsonWriter.AppendFloat(text, value.Float);
                    text.Append('}');
                    break;
                default:
                    text.Append(":{\"string\":");
                    RecordJsonWriter.AppendString(text, value.TextSpan);
                    text.Append('}');
                    break;
            }
        }
        text.Append("}}");
        var count = 0;
        foreach (var chunk in text.GetChunks())
            count += Encoding.UTF8.GetByteCount(chunk.Span);
        if (bytes.Length < count)
            bytes = new byte[Math.Max(count, bytes.Length * 2)];
        var at = 0;
        foreach (var chunk in text.GetChunks())
            at += Encoding.UTF8.GetBytes(chunk.Span, bytes.AsSpan(at));
        return at;
    }

    public static Dictionary<string, PreferenceValue>? Decode(byte[] bytes, out string? problem)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return Fail("the text is not a JSON object", out problem);
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number ||
                !version.TryGetInt32(out var number) || number != Version)
                return Fail($"it is not version {Version} of the format", out problem);
            if (!root.TryGetProperty("values", out var entries) || entries.ValueKind != JsonValueKind.Object)
                return Fail("it has no \"values\" object", out problem);

            var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            foreach (var entry in entries.EnumerateObject())
            {
                // Keys and texts may hold a lone surrogate, which the writer escapes.
                var key = JsonStrings.ReadName(entry);
                if (DecodeValue(entry.Value) is not { } value)
                    return Fail($"the value of '{key}' is not one int, float or string", out problem);
                if (!values.TryAdd(key, value))
                    return Fail($"the key '{key}' appears twice", out problem);
            }
            problem = null;
            return values;
        }
        catch (Exception error) when (error is JsonException or InvalidOperationException or ArgumentException)
        {
            return Fail(error.Message, out problem);
        }
    }

    /// <summary>
    /// Replaces the file at <paramref name="path"/> so that a crash at any moment leaves either the old or the
    /// new content: the bytes go to <paramref name="temporaryPath"/> in the same folder, are flushed to the disk,
    /// and the temporary file is renamed over the old one.
    /// </summary>
    public static void Replace(string path, string temporaryPath, ReadOnlySpan<byte> bytes)
    {
        // Written whole in one call: the stream needs no buffer of its own.
        using (var stream = new FileStream(temporaryPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporaryPath, path, overwrite: true);
    }

    private static PreferenceValue? DecodeValue(JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object)
            return null;
        PreferenceValue? result = null;
        foreach (var property in json.EnumerateObject())
        {
            if (result is not null)
                return null;
            result = (property.Name, property.Value.ValueKind) switch
            {
                ("int", JsonValueKind.Number) when property.Value.TryGetInt32(out var i) => PreferenceValue.Of(i),
                ("float", JsonValueKind.Number) when float.TryParse(property.Value.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) => PreferenceValue.Of(f),
                ("float", JsonValueKind.String) => NonFinite(property.Value.GetString()),
                ("string", JsonValueKind.String) => PreferenceValue.Of(JsonStrings.ReadText(property.Value)),
                _ => null,
            };
            if (result is null)
                return null;
        }
        return result;
    }

    private static PreferenceValue? NonFinite(string? text) => text switch
    {
        "NaN" => PreferenceValue.Of(float.NaN),
        "Infinity" => PreferenceValue.Of(float.PositiveInfinity),
        "-Infinity" => PreferenceValue.Of(float.NegativeInfinity),
        _ => null,
    };

    private static Dictionary<string, PreferenceValue>? Fail(string reason, out string? problem)
    {
        problem = reason;
        return null;
    }
}
