using System.Numerics;
using System.Text;

namespace Kestle;

/// <summary>
/// The text of a record that is saved again and again, kept per top-level field: a write walks the record's values,
/// compares them with the values each field's text was written from, and writes again only the fields whose values
/// changed. The result is the same text <see cref="RecordJsonWriter"/> writes whole.
/// </summary>
/// <remarks>
/// A field's values are kept as the writer reads them: numbers by their bits (so 0 and -0 differ), texts and boxed
/// integers by value, engine objects by the instance id written for them, lists by their count and elements. A
/// missing nested record is written from a new default instance, which may differ from one write to the next, so a
/// field holding one is always written again. Not thread-safe: each thread keeps its own.
/// </remarks>
internal sealed class RecordTextCache
{
    private readonly FieldText[] fields;
    private char[] text = [];

    public RecordTextCache(SerializedType type)
    {
        Type = type;
        fields = new FieldText[type.Fields.Fields.Count];
        for (var i = 0; i < fields.Length; i++)
            fields[i] = new FieldText();
    }

    public SerializedType Type { get; }

    /// <summary>
    /// The record's text, valid until the next write. <paramref name="scratch"/> is used to write changed fields.
    /// After a throw the cache is unusable (a field's values may be ahead of its text).
    /// </summary>
    public ReadOnlySpan<char> Write(object record, StringBuilder scratch)
    {
        var list = Type.Fields.Fields;
        var length = 2;
        for (var i = 0; i < fields.Length; i++)
        {
            var field = fields[i];
            if (field.Walk(record, list[i], 0))
            {
                scratch.Clear();
                RecordJsonWriter.WriteField(scratch, record, Type, i, 0);
                field.SetText(scratch);
            }
            length += field.Length;
        }

        if (text.Length < length)
            text = new char[Math.Max(length, text.Length * 2)];
        text[0] = '{';
        var at = 1;
        foreach (var field in fields)
        {
            field.Text.CopyTo(text.AsSpan(at));
            at += field.Length;
        }
        text[at] = '}';
        return text.AsSpan(0, length);
    }

    /// <summary>One top-level field's text and the values it was written from, in the order the writer reads them.</summary>
    private sealed class FieldText
    {
        private long[] numbers = [];
        private object?[] references = [];
        private int count;
        private int at;
        private bool changed;
        private bool written;
        private char[] chars = [];

        public int Length { get; private set; }

        public ReadOnlySpan<char> Text => chars.AsSpan(0, Length);

        /// <summary>Reads the field's values over the kept ones; true when any differs (or the text was never written).</summary>
        public bool Walk(object owner, SerializedField field, int depth)
        {
            at = 0;
            changed = !written;
            VisitField(owner, field, depth);
            if (at != count)
                changed = true;
            count = at;
            return changed;
        }

        public void SetText(StringBuilder value)
        {
            if (value.Length > chars.Length)
                chars = new char[Math.Max(value.Length, chars.Length * 2)];
            value.CopyTo(0, chars, value.Length);
            Length = value.Length;
            written = true;
        }

        private void VisitFields(object owner, SerializedType type, int depth)
        {
            var list = type.Fields.Fields;
            for (var i = 0; i < list.Count; i++)
                VisitField(owner, list[i], depth);
        }

        private void VisitField(object owner, SerializedField field, int depth)
        {
            switch (field.Type.Kind)
            {
                case SerializedKind.Record when depth >= RecordJsonWriter.MaxRecordDepth:
                    // The writer refuses it; never reuse a text here.
                    changed = true;
                    return;
                case SerializedKind.Boolean:
                    Number(field.Scalar.Boolean!(owner) ? 1 : 0);
                    return;
                case SerializedKind.Integer when field.Scalar.Unsigned is { } unsigned:
                    Number(unchecked((long)unsigned(owner)));
                    return;
                case SerializedKind.Integer:
                    Number(field.Scalar.Signed!(owner));
                    return;
                case SerializedKind.Single:
                    Number(BitConverter.SingleToInt32Bits((float)field.Scalar.Real!(owner)));
                    return;
                case SerializedKind.Double:
                    Number(BitConverter.DoubleToInt64Bits(field.Scalar.Real!(owner)));
                    return;
                default:
                    VisitValue(field.GetValue(owner), field.Type, depth);
                    return;
            }
        }

        private void VisitValue(object? value, SerializedType type, int depth)
        {
            switch (type.Kind)
            {
                case SerializedKind.Boolean:
                case SerializedKind.Integer:
                case SerializedKind.Enum:
                    Reference(value);
                    break;
                case SerializedKind.Single:
                    Number(BitConverter.SingleToInt32Bits((float)value!));
                    break;
                case SerializedKind.Double:
                    Number(BitConverter.DoubleToInt64Bits((double)value!));
                    break;
                case SerializedKind.String:
                    Reference((string?)value ?? "");
                    break;
                case SerializedKind.List:
                case SerializedKind.Array:
                    VisitElements((System.Collections.IList?)value, type.Element!, depth);
                    break;
                case SerializedKind.Vector2:
                    var v2 = (Vector2)value!;
                    Components(v2.X, v2.Y, 0, 0);
                    break;
                case SerializedKind.Vector3:
                    var v3 = (Vector3)value!;
                    Components(v3.X, v3.Y, v3.Z, 0);
                    break;
                case SerializedKind.Vector4:
                    var v4 = (Vector4)value!;
                    Components(v4.X, v4.Y, v4.Z, v4.W);
                    break;
                case SerializedKind.Quaternion:
                    var q = (Quaternion)value!;
                    Components(q.X, q.Y, q.Z, q.W);
                    break;
                case SerializedKind.EngineObject:
                    Number(value is EngineObject target && EngineObject.IsAlive(target) ? target.GetInstanceID() : 0);
                    break;
                case SerializedKind.Record when value is null:
                    changed = true;
                    break;
                case SerializedKind.Record:
                    VisitFields(value, type, depth + 1);
                    break;
            }
        }

        private void VisitElements(System.Collections.IList? list, SerializedType element, int depth)
        {
            Number(list?.Count ?? 0);
            if (list is List<int> numbers)
            {
                for (var i = 0; i < numbers.Count; i++)
                    Number(numbers[i]);
            }
            else if (list is not null)
            {
                for (var i = 0; i < list.Count; i++)
                    VisitValue(list[i], element, element.Kind == SerializedKind.Record ? depth + 1 : depth);
            }
        }

        private void Components(float x, float y, float z, float w)
        {
            Number(((long)BitConverter.SingleToInt32Bits(x) << 32) | (uint)BitConverter.SingleToInt32Bits(y));
            Number(((long)BitConverter.SingleToInt32Bits(z) << 32) | (uint)BitConverter.SingleToInt32Bits(w));
        }

        private void Number(long value)
        {
            if (at < count && numbers[at] == value && references[at] is null)
            {
                at++;
                return;
            }
            Keep(value, null);
        }

        // Texts compare by their characters, boxed integers and enums by value.
        private void Reference(object? value)
        {
            if (at < count && numbers[at] == 0 && SameValue(references[at], value))
            {
                at++;
                return;
            }
            Keep(0, value);
        }

        private static bool SameValue(object? kept, object? value) =>
            ReferenceEquals(kept, value) || (kept is not null && value is not null && kept.GetType() == value.GetType() && kept.Equals(value));

        private void Keep(long number, object? reference)
        {
            changed = true;
            if (at == numbers.Length)
            {
                var size = Math.Max(16, numbers.Length * 2);
                Array.Resize(ref numbers, size);
                Array.Resize(ref references, size);
            }
            numbers[at] = number;
            references[at] = reference;
            at++;
        }
    }
}
