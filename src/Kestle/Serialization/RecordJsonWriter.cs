/*
 * Turns a record's serialized fields into compact JSON by walking its type description and
 * appending to one StringBuilder. Write starts the walk at depth 0; WriteFields puts the braces
 * round the fields, and WriteField tries the typed scalar readers before falling back to
 * WriteValue, which handles boxed values and calls back into WriteFields or WriteElements for
 * nested data. RecordTextCache calls WriteField directly to redo single top-level fields, and its
 * walk mirrors the case choices here, so a change to how a value is read or written has to keep
 * the two in step.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Kestle;

/// <summary>Writes serialized fields as compact JSON (no white space), the way <see cref="RecordJson.ToJson"/> documents.</summary>
internal static class RecordJsonWriter
{
    /// <summary>Records nested deeper than this are refused: a record type that contains itself never ends.</summary>
    public const int MaxRecordDepth = 10;

    /// <summary>Builders longer than this are not kept for the next write.</summary>
    private const int KeptBuilderCapacity = 64 * 1024;

    // One builder per thread serves every write; a save made every frame then makes only its text.
    [ThreadStatic]
    private static StringBuilder? spareBuilder;

    /// <summary>
    /// The string is made inside the callback because the builder is cleared as soon as the
    /// callback returns.
    /// </summary>
    public static string Write(object root, SerializedType type) => Write(root, type, 0, static (text, _) => text.ToString());

    /// <summary>Writes the record into the thread's spare builder and hands it to <paramref name="use"/> before the builder is cleared.</summary>
    public static T Write<TState, T>(object root, SerializedType type, TState state, Func<StringBuilder, TState, T> use)
    {
        // The builder is taken out of the thread's field while in use, so a write started on the
        // same thread before this one ends gets a builder of its own instead of appending to this
        // text.
        var text = spareBuilder ?? new StringBuilder(256);
        spareBuilder = null;
        try
        {
            WriteFields(text, root, type, 0);
            return use(text, state);
        }
        finally
        {
            // Runs after a throw too, so half-written text never reaches the next write. A builder
            // grown past the limit is dropped, and the next write starts again from 256
            // characters.
            text.Clear();
            if (text.Capacity <= KeptBuilderCapacity)
                spareBuilder = text;
        }
    }

    private static void WriteFields(StringBuilder text, object owner, SerializedType type, int depth)
    {
        text.Append('{');
        var count = type.Fields.Fields.Length;
        for (var i = 0; i < count; i++)
            WriteField(text, owner, type, i, depth);
        text.Append('}');
    }

    /// <summary>
    /// Writes the field at <paramref name="index"/> of <paramref name="type"/> as its member of the record's object: a
    /// comma before all but the first, the quoted name, the colon and the value.
    /// </summary>
    public static void WriteField(StringBuilder text, object owner, SerializedType type, int index, int depth)
    {
        var field = type.Fields.Fields[index];
        // The comma belongs to the text of the field that follows it, so the pieces
        // RecordTextCache keeps per field can be joined end to end with no separators of their
        // own.
        if (index > 0)
            text.Append(',');
        text.Append(field.JsonPrefix);
        // Depth is 0 for the root's fields and grows by one per nested record, so a record field
        // is still written at depth 9 and refused at depth 10. The check is needed even for null
        // fields, as those are written from a new instance that may hold the same field again.
        if (field.Type.Kind == SerializedKind.Record && depth >= MaxRecordDepth)
            throw new RecordJsonException(
                $"RecordJson: records nest deeper than {MaxRecordDepth} levels at field '{field.Name}' of {type.Type.Name}; does {field.Type.Type.Name} contain itself?",
                field.Name);
        if (!TryWriteScalar(text, owner, field))
            WriteValue(text, field.GetValue(owner), field.Type, depth);
    }

    /// <summary>Writes a boolean or number field through its typed reader (no boxing); false for other kinds.</summary>
    private static bool TryWriteScalar(StringBuilder text, object owner, SerializedField field)
    {
        switch (field.Type.Kind)
        {
            case SerializedKind.Boolean:
                text.Append(field.Scalar.Boolean!(owner) ? "true" : "false");
                return true;
            // Must stand before the plain integer case, which relies on the signed reader being
            // there.
            case SerializedKind.Integer when field.Scalar.Unsigned is { } unsigned:
                AppendFormatted(text, unsigned(owner));
                return true;
            case SerializedKind.Integer:
                AppendFormatted(text, field.Scalar.Signed!(owner));
                return true;
            case SerializedKind.Single:
                // The reader's value is narrowed to float before formatting: 0.1f formatted as a
                // double would come out as 0.10000000149011612 instead of 0.1.
                AppendFloat(text, (float)field.Scalar.Real!(owner));
                return true;
            case SerializedKind.Double:
                AppendDouble(text, field.Scalar.Real!(owner));
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Takes values already read as objects: list elements of any kind, and fields that
    /// TryWriteScalar turned down. Depth is that of the record holding the value.
    /// </summary>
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
                // Converted to the underlying integer first, because converting the enum itself to
                // text would give its member name instead of its number.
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
                // A null reference and an engine object that is no longer alive both give 0.
                text.Append(value is EngineObject target && EngineObject.IsAlive(target) ? target.GetInstanceID() : 0);
                text.Append('}');
                break;
            case SerializedKind.Record:
                // A null record is written as a new instance's defaults, so the output has an
                // object here and not null.
                WriteFields(text, value ?? type.CreateInstance(), type, depth + 1);
                break;
        }
    }

    private static void WriteElements(StringBuilder text, System.Collections.IList? list, SerializedType element, int depth)
    {
        text.Append('[');
        if (list is List<int> numbers)
        {
            // The saved record's counters and levels: read without boxing.
            for (var i = 0; i < numbers.Count; i++)
            {
                if (i > 0)
                    text.Append(',');
                AppendFormatted(text, numbers[i]);
            }
        }
        else if (list is not null)
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (i > 0)
                    text.Append(',');
                // A record element counts two levels, one here and one in WriteValue: the fields
                // of a record in a root-level list are at depth 2. RecordTextCache counts the same
                // way.
                WriteValue(text, list[i], element, element.Kind == SerializedKind.Record ? depth + 1 : depth);
            }
        }
        text.Append(']');
    }

    /// <summary>
    /// Values are named by position, x, y, z, w, so callers pass them in that order and at most
    /// four.
    /// </summary>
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
        // A boxed char would format as its character; the cast makes 'A' come out as 65.
        if (value is char c)
            text.Append((int)c);
        else
            AppendFormatted(text, (ISpanFormattable)value);
    }

    /// <summary>Shortest text that reads back to the same float ("0.1", "1", "1E+20"); NaN and infinities as quoted names.</summary>
    public static void AppendFloat(StringBuilder text, float value)
    {
        // JSON has no literal for NaN or the infinities, hence the quoted names.
        if (float.IsFinite(value))
            AppendFormatted(text, value, "R");
        else
            AppendString(text, NonFiniteName(value));
    }

    public static void AppendDouble(StringBuilder text, double value)
    {
        if (double.IsFinite(value))
            AppendFormatted(text, value, "R");
        else
            AppendString(text, NonFiniteName(value));
    }

    public static void AppendInvariant(StringBuilder text, int value) => AppendFormatted(text, value);

    /// <summary>Appends <paramref name="value"/> in the invariant culture without making a string of it.</summary>
    private static void AppendFormatted<T>(StringBuilder text, T value, string? format = null) where T : ISpanFormattable
    {
        // Formats on the stack; text longer than 64 characters falls back to a temporary string.
        Span<char> digits = stackalloc char[64];
        if (value.TryFormat(digits, out var written, format, CultureInfo.InvariantCulture))
            text.Append(digits[..written]);
        else
            text.Append(value.ToString(format, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Also serves floats: widening to double keeps NaN and the sign of an infinity.
    /// </summary>
    private static string NonFiniteName(double value) =>
        double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";

    public static void AppendString(StringBuilder text, ReadOnlySpan<char> value)
    {
        text.Append('"');
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            // A valid surrogate pair is copied as it stands, and the extra increment steps over
            // its second half. Only unpaired halves reach the switch.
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
