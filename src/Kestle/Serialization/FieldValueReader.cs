/*
 * Turns parsed JSON into typed field values, driven by the SerializedType description of each
 * field. ReadFields looks up each key of an object and passes its value to Read, which switches on
 * the kind; records and lists call back into ReadFields and Read, so nesting in the JSON becomes
 * recursion here. A path such as "A.B[2]" grows along the way and goes into the
 * FieldValueException thrown at the first value that does not fit. Subclasses change the rules
 * through the virtual members, while numbers, lists and vectors are read the same way for all.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Kestle;

/// <summary>
/// Reads JSON values into serialized fields. The base class follows <see cref="RecordJson"/>'s rules
/// (enums as numbers, engine-object references read as none, unknown keys ignored); the content loader
/// derives from it for its own rules.
/// </summary>
/// <remarks>Reading over an object keeps the fields that the JSON leaves out; lists and arrays are replaced whole.</remarks>
internal class FieldValueReader
{
    /// <summary>
    /// One instance can serve all such reads because the reader holds no state: target, type and
    /// path travel as arguments.
    /// </summary>
    public static readonly FieldValueReader Records = new();

    /// <summary>
    /// Text nested deeper than 64 levels fails in Parse with a JsonException, which also bounds how
    /// deep Read can recurse over a document parsed here.
    /// </summary>
    private static readonly JsonDocumentOptions parseOptions = new() { MaxDepth = 64 };

    /// <summary>Parses text strictly (no comments, no trailing commas); throws <see cref="JsonException"/> when it is not JSON.</summary>
    public static JsonDocument Parse(string text) => JsonDocument.Parse(text, parseOptions);

    /// <summary>When true, a key that names no serialized field is an error; when false it is ignored.</summary>
    protected virtual bool RejectsUnknownKeys => false;

    /// <summary>An object's key. Records take a key holding a lone surrogate for malformed text (it throws here).</summary>
    protected virtual string KeyOf(JsonProperty property) => property.Name;

    /// <summary>Reads the object <paramref name="json"/> over <paramref name="target"/>'s serialized fields.</summary>
    public void ReadFields(JsonElement json, SerializedType type, object target, string path)
    {
        // A null reaching this point is an error too; for nested records ReadRecord deals with
        // null before calling here.
        if (json.ValueKind != JsonValueKind.Object)
            throw Mismatch(path, "an object", json);
        // Fields are set one by one in document order. If a later value throws, the earlier ones
        // stay changed in the target; if a key occurs twice, the later one is read last and wins.
        foreach (var property in json.EnumerateObject())
        {
            var name = KeyOf(property);
            var fieldPath = Join(path, name);
            if (!type.Fields.TryGet(name, out var field))
            {
                // The unknownField flag makes FieldValueException.Describe use its own wording, so
                // the problem text given here shows only as the exception's Message.
                if (RejectsUnknownKeys)
                    throw new FieldValueException(fieldPath, "unknown field", unknownField: true);
                continue;
            }
            // Only vectors and records are read over the value they have; the field is not read for the others.
            var existing = field.Type.ReadsOverExisting ? field.GetValue(target) : null;
            // The result must be stored even when something was read over: a vector comes back as
            // a new boxed value, not as a change to the old one.
            field.SetValue(target, Read(property.Value, field.Type, existing, fieldPath));
        }
    }

    /// <summary>The value of <paramref name="json"/> as <paramref name="type"/>; records are read over <paramref name="existing"/>.</summary>
    public object? Read(JsonElement json, SerializedType type, object? existing, string path)
    {
        // The vector and quaternion cases unbox the existing value, so callers must pass a
        // non-null one of exactly that type. ReadFields takes it from the field, ReadList from
        // DefaultOf.
        switch (type.Kind)
        {
            case SerializedKind.Boolean:
                return json.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Mismatch(path, "true or false", json),
                };
            case SerializedKind.Integer:
                return ReadInteger(json, type.Type, path);
            case SerializedKind.Single:
                return ReadSingle(json, path);
            case SerializedKind.Double:
                return ReadDouble(json, path);
            case SerializedKind.String:
                return json.ValueKind switch
                {
                    JsonValueKind.String => JsonStrings.ReadText(json),
                    JsonValueKind.Null => "",
                    _ => throw Mismatch(path, "a text", json),
                };
            case SerializedKind.Enum:
                return ReadEnum(json, type, path);
            case SerializedKind.List:
            case SerializedKind.Array:
                return ReadList(json, type, path);
            case SerializedKind.Vector2:
                var v2 = (Vector2)existing!;
                ReadComponents(json, path, v2.X, v2.Y, out var c2);
                return new Vector2(c2.X, c2.Y);
            case SerializedKind.Vector3:
                var v3 = (Vector3)existing!;
                ReadComponents(json, path, v3.X, v3.Y, v3.Z, out var c3);
                return new Vector3(c3.X, c3.Y, c3.Z);
            case SerializedKind.Vector4:
                var v4 = (Vector4)existing!;
                ReadComponents(json, path, v4.X, v4.Y, v4.Z, v4.W, 4, out var c4);
                return c4;
            case SerializedKind.Quaternion:
                var q = (Quaternion)existing!;
                ReadComponents(json, path, q.X, q.Y, q.Z, q.W, 4, out var cq);
                return new Quaternion(cq.X, cq.Y, cq.Z, cq.W);
            case SerializedKind.EngineObject:
                return ReadEngineObject(json, type, path);
            case SerializedKind.Record:
                return ReadRecord(json, type, existing, path);
            default:
                throw new InvalidOperationException($"Unhandled serialized kind {type.Kind}.");
        }
    }

    /// <summary>Enums as their integer value.</summary>
    protected virtual object ReadEnum(JsonElement json, SerializedType type, string path)
    {
        // Checked before ReadInteger so that the message names the enum. The range is that of the
        // underlying type, and Enum.ToObject accepts numbers without a member: for a byte enum 200
        // passes even if undefined, while 300 is refused.
        if (json.ValueKind != JsonValueKind.Number)
            throw Mismatch(path, $"the number of a {type.Type.Name} value", json);
        return Enum.ToObject(type.Type, ReadInteger(json, Enum.GetUnderlyingType(type.Type), path));
    }

    /// <summary>Engine-object references, written as {"instanceID":n}, are not stable across runs: they read as none.</summary>
    protected virtual object? ReadEngineObject(JsonElement json, SerializedType type, string path)
    {
        if (json.ValueKind is not (JsonValueKind.Object or JsonValueKind.Null))
            throw Mismatch(path, "an object reference", json);
        // The object's content is not looked at, and ReadFields then stores this null, so a key
        // that is present clears the reference the field held.
        return null;
    }

    protected virtual object? ReadRecord(JsonElement json, SerializedType type, object? existing, string path)
    {
        // An explicit null resets the record to a fresh instance, whereas a missing key leaves the
        // existing one untouched.
        if (json.ValueKind == JsonValueKind.Null)
            return type.CreateInstance();
        // An existing record is filled in place and returned, so other references to it see the
        // new values. A new one is made only when the field held null.
        var target = existing ?? type.CreateInstance();
        ReadFields(json, type, target, path);
        return target;
    }

    protected static FieldValueException Mismatch(string path, string expected, JsonElement found) =>
        new(path, $"expects {expected} but has {Describe(found)}");

    /// <summary>
    /// Raw text keeps the quotes and escapes of the JSON, so the text "5" and the number 5 stay
    /// distinguishable in a message.
    /// </summary>
    private static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => $"the text {Shorten(json.GetRawText())}",
        JsonValueKind.Number => $"the number {Shorten(json.GetRawText())}",
        JsonValueKind.True or JsonValueKind.False => json.GetRawText(),
        _ => "null",
    };

    /// <summary>
    /// Longer text is cut to 37 characters plus three dots, which makes 40 again.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..37] + "...";

    /// <summary>
    /// The root path is empty, so a top-level field gets no leading dot.
    /// </summary>
    private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    private object ReadList(JsonElement json, SerializedType type, string path)
    {
        var element = type.Element!;
        // Null gives an empty list or array, not a null one.
        var count = json.ValueKind switch
        {
            JsonValueKind.Array => json.GetArrayLength(),
            JsonValueKind.Null => 0,
            _ => throw Mismatch(path, "a list", json),
        };
        // An array gets its final length here and is filled by index below. For a list the same
        // argument is only the capacity and its Count is still 0, so items have to be added.
        IList list = type.Kind == SerializedKind.Array
            ? Array.CreateInstance(element.Type, count)
            : (IList)Activator.CreateInstance(type.Type, count)!;
        if (count == 0)
            return list;
        var index = 0;
        foreach (var item in json.EnumerateArray())
        {
            // Made anew for each item: a shared record instance would end up in every slot, and
            // vectors need a non-null value to unbox. Strings, nested lists and the like ignore it
            // and get null.
            var initial = element.Kind == SerializedKind.Record || element.Type.IsValueType ? DefaultOf(element) : null;
            var value = Read(item, element, initial, $"{path}[{index}]");
            if (type.Kind == SerializedKind.Array)
                list[index] = value;
            else
                list.Add(value);
            index++;
        }
        return list;
    }

    /// <summary>
    /// Value types start zeroed, so {"x":1} in a list of Vector3 reads as (1, 0, 0), and a
    /// quaternion starts with all four components 0, not as the identity.
    /// </summary>
    private static object? DefaultOf(SerializedType type) =>
        type.Kind == SerializedKind.Record ? type.CreateInstance() : Activator.CreateInstance(type.Type);

    private static object ReadInteger(JsonElement json, Type type, string path)
    {
        if (json.ValueKind != JsonValueKind.Number)
            throw Mismatch(path, "an integer", json);
        // Decimal holds every 64-bit integer exactly, which double would not. The value counts,
        // not the spelling: 3.0 and 1e3 are accepted, 1.5 is refused, and a number too large for
        // decimal ends here as well.
        if (!json.TryGetDecimal(out var value) || value != decimal.Truncate(value))
            throw new FieldValueException(path, $"expects an integer but has the number {Shorten(json.GetRawText())}");
        var (min, max) = IntegerRange(type);
        if (value < min || value > max)
            throw new FieldValueException(path, $"expects an integer from {min} to {max} but has {Shorten(json.GetRawText())}");
        // Convert.ChangeType cannot turn a decimal into a char, hence the separate cast. The
        // checks above leave a whole number in range, so neither conversion rounds or overflows.
        return type == typeof(char) ? (char)(ushort)value : Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The last arm takes ulong and any type not listed, so a further integer type needs an arm of
    /// its own.
    /// </summary>
    private static (decimal Min, decimal Max) IntegerRange(Type type) => Type.GetTypeCode(type) switch
    {
        TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
        TypeCode.Byte => (byte.MinValue, byte.MaxValue),
        TypeCode.Int16 => (short.MinValue, short.MaxValue),
        TypeCode.UInt16 or TypeCode.Char => (ushort.MinValue, ushort.MaxValue),
        TypeCode.Int32 => (int.MinValue, int.MaxValue),
        TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
        TypeCode.Int64 => (long.MinValue, long.MaxValue),
        _ => (ulong.MinValue, ulong.MaxValue),
    };

    /// <summary>Parses the number's own text as a float: going through double could round twice.</summary>
    private static float ReadSingle(JsonElement json, string path)
    {
        // ReadDouble handles the texts for NaN and the infinities, which survive the cast to
        // float, and throws for anything else.
        if (json.ValueKind != JsonValueKind.Number)
            return (float)ReadDouble(json, path);
        // Parsing can succeed with infinity for a number too large for a float, such as 1e39, so
        // the finite check is what refuses it.
        if (!float.TryParse(json.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
            throw new FieldValueException(path, $"expects a float but {Shorten(json.GetRawText())} is out of its range");
        return value;
    }

    private static double ReadDouble(JsonElement json, string path)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.Number when json.TryGetDouble(out var value):
                return value;
            case JsonValueKind.Number:
                throw new FieldValueException(path, $"expects a number but {Shorten(json.GetRawText())} is out of range");
            case JsonValueKind.String:
                // JSON numbers cannot express these three values, so they come as texts, matched
                // exactly and with case. Any other text, even "1.5", falls through to the mismatch
                // below.
                switch (JsonStrings.ReadText(json))
                {
                    case "NaN": return double.NaN;
                    case "Infinity": return double.PositiveInfinity;
                    case "-Infinity": return double.NegativeInfinity;
                }
                break;
        }
        throw Mismatch(path, "a number", json);
    }

    private void ReadComponents(JsonElement json, string path, float x, float y, out Vector2 result)
    {
        // The zeros only fill the unused slots; the count of 2 keeps "z" and "w" from being
        // accepted as names.
        ReadComponents(json, path, x, y, 0, 0, 2, out var all);
        result = new Vector2(all.X, all.Y);
    }

    private void ReadComponents(JsonElement json, string path, float x, float y, float z, out Vector3 result)
    {
        ReadComponents(json, path, x, y, z, 0, 3, out var all);
        result = new Vector3(all.X, all.Y, all.Z);
    }

    /// <summary>
    /// Reads a vector either as an object of "x", "y", "z", "w" (absent ones keep their value) or as a list of
    /// exactly <paramref name="count"/> numbers.
    /// </summary>
    private void ReadComponents(JsonElement json, string path, float x, float y, float z, float w, int count, out Vector4 result)
    {
        // Starting from the present values is what keeps absent components: {"y":5} over (1, 2, 3)
        // gives (1, 5, 3).
        Span<float> values = [x, y, z, w];
        var names = "xyzw".AsSpan(0, count);
        if (json.ValueKind == JsonValueKind.Object)
        {
            foreach (var property in json.EnumerateObject())
            {
                var name = KeyOf(property);
                // The position in "xyzw" is also the slot in values, so "y" gives 1. Longer names,
                // the empty name, capitals and letters beyond count give -1.
                var index = name.Length == 1 ? names.IndexOf(name[0]) : -1;
                if (index < 0)
                {
                    if (RejectsUnknownKeys)
                        throw new FieldValueException(path, $"has the unknown vector component '{name}' (expected {string.Join(", ", names.ToArray())})");
                    continue;
                }
                values[index] = ReadSingle(property.Value, $"{path}.{name}");
            }
        }
        else if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == count)
        {
            var index = 0;
            foreach (var item in json.EnumerateArray())
            {
                values[index] = ReadSingle(item, $"{path}[{index}]");
                index++;
            }
        }
        else
        {
            // Null and lists of the wrong length also end here. The throw comes before anything is
            // stored, so the field keeps its old vector.
            throw Mismatch(path, $"a vector ({{\"x\":..}} or a list of {count} numbers)", json);
        }
        result = new Vector4(values[0], values[1], values[2], values[3]);
    }
}
