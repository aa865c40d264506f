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
/// field holding one is always written again. The values and the text of all fields are kept in a few contiguous
/// buffers, written over in turn, so a save touches little memory. Not thread-safe: each thread keeps its own.
/// </remarks>
internal sealed class RecordTextCache
{
    private readonly SerializedField[] fields;
    private readonly FieldSpan[] spans;
    private long[] keptNumbers = [];
    private object?[] keptReferences = [];
    private long[] numbers = [];
    private object?[] references = [];
    private char[] text = [];
    private char[] nextText = [];
    private int textLength;
    private bool written;

    // Field values read by the compiled readers, a region per record being walked (nested records above their owner).
    private long[] readNumbers = new long[64];
    private object?[] readReferences = new object?[64];
    private int readTop;

    // The walk: where the next value goes, and the kept values of the field walked now.
    private int at;
    private int keptAt;
    private int keptEnd;
    private bool changed;

    public RecordTextCache(SerializedType type)
    {
        Type = type;
        fields = type.Fields.Fields;
        spans = new FieldSpan[fields.Length];
    }

    public SerializedType Type { get; }

    /// <summary>
    /// The record's text, valid until the next write. <paramref name="scratch"/> is used to write changed fields.
    /// After a throw the cache is unusable (the kept values may be ahead of the text).
    /// </summary>
    public ReadOnlySpan<char> Write(object record, StringBuilder scratch)
    {
        at = 0;
        var anyChanged = !written;
        var reader = Type.FieldReader;
        var slots = ReadFields(record, reader, fields.Length);
        for (var i = 0; i < fields.Length; i++)
        {
            ref var span = ref spans[i];
            var start = at;
            keptAt = span.ValueStart;
            keptEnd = span.ValueStart + span.ValueCount;
            changed = !written;
            VisitField(record, fields[i], reader, i, slots + i, 0);
            if (keptAt != keptEnd)
                changed = true;
            span.ValueStart = start;
            span.ValueCount = at - start;
            span.Changed = changed;
            anyChanged |= changed;
        }
        readTop = 0;
        (keptNumbers, numbers) = (numbers, keptNumbers);
        (keptReferences, references) = (references, keptReferences);
        if (!anyChanged)
            return text.AsSpan(0, textLength);

        var length = 1;
        Reserve(ref nextText, 1);
        nextText[0] = '{';
        for (var i = 0; i < fields.Length; i++)
        {
            ref var span = ref spans[i];
            if (span.Changed)
            {
                scratch.Clear();
                RecordJsonWriter.WriteField(scratch, record, Type, i, 0);
                Reserve(ref nextText, length + scratch.Length + 1);
                scratch.CopyTo(0, nextText, length, scratch.Length);
                span.TextLength = scratch.Length;
            }
            else
            {
                Reserve(ref nextText, length + span.TextLength + 1);
                text.AsSpan(span.TextStart, span.TextLength).CopyTo(nextText.AsSpan(length));
            }
            span.TextStart = length;
            length += span.TextLength;
        }
        nextText[length++] = '}';
        (text, nextText) = (nextText, text);
        textLength = length;
        written = true;
        return text.AsSpan(0, length);
    }

    private static void Reserve(ref char[] buffer, int length)
    {
        if (buffer.Length < length)
            System.Array.Resize(ref buffer, Math.Max(length, buffer.Length * 2));
    }

    private void VisitFields(object owner, SerializedType type, int depth)
    {
        var items = type.Fields.Fields;
        var reader = type.FieldReader;
        var slots = ReadFields(owner, reader, items.Length);
        for (var i = 0; i < items.Length; i++)
            VisitField(owner, items[i], reader, i, slots + i, depth);
        readTop = slots;
    }

    /// <summary>Reads a record's compiled fields into a new region of the read buffers; returns where it starts.</summary>
    private int ReadFields(object owner, RecordFieldReader? reader, int count)
    {
        var start = readTop;
        readTop += count;
        if (readNumbers.Length < readTop)
        {
            System.Array.Resize(ref readNumbers, Math.Max(readTop, readNumbers.Length * 2));
            System.Array.Resize(ref readReferences, readNumbers.Length);
        }
        reader?.Read(owner, readNumbers, readReferences, start);
        return start;
    }

    /// <summary>Walks field <paramref name="index"/> from what its record's reader put in <paramref name="slot"/>, or from the field.</summary>
    private void VisitField(object owner, SerializedField field, RecordFieldReader? reader, int index, int slot, int depth)
    {
        var kind = field.Type.Kind;
        if (reader is null || !reader.Compiled[index] || (kind == SerializedKind.Record && depth >= RecordJsonWriter.MaxRecordDepth))
        {
            VisitField(owner, field, depth);
            return;
        }
        if (kind is SerializedKind.Boolean or SerializedKind.Integer or SerializedKind.Single or SerializedKind.Double)
            Number(readNumbers[slot]);
        else
            VisitValue(readReferences[slot], field.Type, depth);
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
        if (list is List<int> ints)
        {
            for (var i = 0; i < ints.Count; i++)
                Number(ints[i]);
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
        if (keptAt >= keptEnd || keptNumbers[keptAt] != value || keptReferences[keptAt] is not null)
            changed = true;
        Keep(value, null);
    }

    // Texts compare by their characters, boxed integers and enums by value.
    private void Reference(object? value)
    {
        if (keptAt >= keptEnd || keptNumbers[keptAt] != 0 || !SameValue(keptReferences[keptAt], value))
            changed = true;
        Keep(0, value);
    }

    private static bool SameValue(object? kept, object? value) =>
        ReferenceEquals(kept, value) || (kept is not null && value is not null && kept.GetType() == value.GetType() && kept.Equals(value));

    private void Keep(long number, object? reference)
    {
        keptAt++;
        if (at == numbers.Length)
        {
            var size = Math.Max(64, numbers.Length * 2);
            System.Array.Resize(ref numbers, size);
            System.Array.Resize(ref references, size);
        }
        numbers[at] = number;
        references[at] = reference;
        at++;
    }

    /// <summary>Where a top-level field's values and text are in the buffers.</summary>
    private struct FieldSpan
    {
        public int ValueStart;
        public int ValueCount;
        public int TextStart;
        public int TextLength;
        public bool Changed;
    }
}
