using System.Globalization;
using System.Numerics;
using System.Text;

namespace Kestle;

/// <summary>Writes serialized fields as compact JSON (no white space), the way <see cref="RecordJson.ToJson"/> documents.</summary>
internal static class RecordJsonWriter
{
    /// <summary>Records nested deeper than this are refused: a record type that contains itself never ends.</summary>
    public const int MaxRecordDepth = 10;

    public static string Write(object root, SerializedType type)
    {
        var text = new StringBuilder(256);
        WriteFields(text, root, type, 0);
        return text.ToString();
    }

    private static void WriteFields(StringBuilder text, object owner, SerializedType type, int depth)
    {
        text.Append('{');
        var fields = type.Fields.Fields;
        for (var i = 0; i < fields.Count; i++)
        {
            var field = fields[i];
            if (i > 0)
                text.Append(',');
            AppendString(text, field.Name);
            text.Append(':');
            if (field.Type.Kind == SerializedKind.Record && depth >= MaxRecordDepth)
                throw new RecordJsonException(
                    $"RecordJson: records nest deeper than {MaxRecordDepth} levels at field '{field.Name}' of {type.Type.Name}; does {field.Type.Type.Name} contain itself?",
                    field.Name);
            WriteValue(text, field.GetValue(owner), field.Type, depth);
        }
        text.Append('}');
    }

    private static void WriteValue(StringBuilder text, object? value, SerializedType type, int depth)
    {
        switch (type.Kind)
        {
            case SerializedKind.Boolean:
                text.Append((bool)value! ? "true" : "false");
                break;
            case SerializedKind.Integer:
                AppendInteger(text, value!);
                break;
            case SerializedKind.Single:
                AppendFloat(text, (float)value!);
                break;
            case SerializedKind.Double:
                AppendDouble(text, (double)value!);
                break;
            case SerializedKind.String:
                AppendString(text, (string?)value ?? "");
                break;
            case SerializedKind.Enum:
                text.Append(Convert.ToString(Convert.ChangeType(value!, Enum.GetUnderlyingType(type.Type), CultureInfo.InvariantCulture), CultureInfo.InvariantCulture));
                break;
            case SerializedKind.List:
            case SerializedKind.Array:
                WriteElements(text, (System.Collections.IList?)value, type.Element!, depth);
                break;
            case SerializedKind.Vector2:
                var v2 = (Vector2)value!;
                AppendComponents(text, v2.X, v2.Y);
                break;
            case SerializedKind.Vector3:
                var v3 = (Vector3)value!;
                AppendComponents(text, v3.X, v3.Y, v3.Z);
                break;
            case SerializedKind.Vector4:
                var v4 = (Vector4)value!;
                AppendComponents(text, v4.X, v4.Y, v4.Z, v4.W);
                break;
            case SerializedKind.Quaternion:
                var q = (Quaternion)value!;
                AppendComponents(text, q.X, q.Y, q.Z, q.W);
                break;
            case SerializedKind.EngineObject:
                text.Append("{\"instanceID\":");
                text.Append(value is EngineObject target && EngineObject.IsAlive(target) ? target.GetInstanceID() : 0);
                text.Append('}');
                break;
            case SerializedKind.Record:
                WriteFields(text, value ?? type.CreateInstance(), type, depth + 1);
                break;
        }
    }

    private static void WriteElements(StringBuilder text, System.Collections.IList? list, SerializedType element, int depth)
    {
        text.Append('[');
        if (list is not null)
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (i > 0)
                    text.Append(',');
                WriteValue(text, list[i], element, element.Kind == SerializedKind.Record ? depth + 1 : depth);
            }
        }
        text.Append(']');
    }

    private static void AppendComponents(StringBuilder text, params ReadOnlySpan<float> values)
    {
        text.Append('{');
        for (var i = 0; i < values.Length; i++)
        {
            if (i > 0)
                text.Append(',');
            text.Append('"').Append("xyzw"[i]).Append("\":");
            AppendFloat(text, values[i]);
        }
        text.Append('}');
    }

    private static void AppendInteger(StringBuilder text, object value)
    {
        if (value is char c)
            text.Append((int)c);
        else
            text.Append(((IFormattable)value).ToString(null, CultureInfo.InvariantCulture));
    }

    /// <summary>Shortest text that reads back to the same float ("0.1", "1", "1E+20"); NaN and infinities as quoted names.</summary>
    public static void AppendFloat(StringBuilder text, float value)
    {
        if (float.IsFinite(value))
            text.Append(value.ToString("R", CultureInfo.InvariantCulture));
        else
            AppendString(text, NonFiniteName(value));
    }

    public static void AppendDouble(StringBuilder text, double value)
    {
        if (double.IsFinite(value))
            text.Append(value.ToString("R", CultureInfo.InvariantCulture));
        else
            AppendString(text, NonFiniteName(value));
    }

    private static string NonFiniteName(double value) =>
        double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";

    public static void AppendString(StringBuilder text, string value)
    {
        text.Append('"');
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                text.Append(c).Append(value[++i]);
                continue;
            }
            switch (c)
            {
                case '"': text.Append("\\\""); break;
                case '\\': text.Append("\\\\"); break;
                case '\n': text.Append("\\n"); break;
                case '\r': text.Append("\\r"); break;
                case '\t': text.Append("\\t"); break;
                case '\b': text.Append("\\b"); break;
                case '\f': text.Append("\\f"); break;
                default:
                    if (c < ' ' || char.IsSurrogate(c))
                        text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        text.Append(c);
                    break;
            }
        }
        text.Append('"');
    }
}
