using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Device.Plugins.Firebase;

/// <summary>One line of the analytics log: a compact JSON object per sent event.</summary>
internal static class AnalyticsLogFormat
{
    /// <summary>{"time":"…Z","appInstanceId":"…","userId":…,"name":"…","params":{…}}; non-finite numbers are written as text.</summary>
    public static string Line(AnalyticsEvent e)
    {
        // One buffer and writer per thread serve every line.
        var buffer = lineBuffer ??= new ArrayBufferWriter<byte>(256);
        var writer = lineWriter ??= new Utf8JsonWriter(buffer);
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        writer.WriteStartObject();
        Span<char> time = stackalloc char[TimeLength];
        WriteTime(e.Time.UtcDateTime, time);
        writer.WriteString("time", time);
        writer.WriteString("appInstanceId", e.AppInstanceId);
        if (e.UserId is null)
            writer.WriteNull("userId");
        else
            writer.WriteString("userId", e.UserId);
        writer.WriteString("name", e.Name);
        writer.WriteStartObject("params");
        foreach (var (key, value) in e.Parameters)
        {
            writer.WritePropertyName(key);
            WriteValue(writer, value);
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
        var line = Encoding.UTF8.GetString(buffer.WrittenSpan);
        if (buffer.Capacity > 64 * 1024)
        {
            lineBuffer = null;
            lineWriter = null;
        }
        return line;
    }

    /// <summary>The length of a "yyyy-MM-ddTHH:mm:ss.fffZ" time.</summary>
    internal const int TimeLength = 24;

    /// <summary>Writes <paramref name="utc"/> as "yyyy-MM-ddTHH:mm:ss.fffZ" (milliseconds cut, not rounded), as the invariant culture formats it.</summary>
    internal static void WriteTime(DateTime utc, Span<char> into) =>
        utc.TryFormat(into, out _, "yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'fff'Z'", System.Globalization.CultureInfo.InvariantCulture);

    [ThreadStatic]
    private static ArrayBufferWriter<byte>? lineBuffer;

    [ThreadStatic]
    private static Utf8JsonWriter? lineWriter;

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case int i: writer.WriteNumberValue(i); break;
            case long l: writer.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): writer.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): writer.WriteNumberValue(d); break;
            case float or double: writer.WriteStringValue(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            default: writer.WriteStringValue(value.ToString()); break;
        }
    }
}
