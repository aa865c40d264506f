/*
 * Holds the rules JSON code needs about numbers, layout and fields. IsValidJsonNumber and
 * PrettyPrintJson scan text from left to right and keep no state between calls.
 * GetSerializableFields selects a type's fields by reflection and is what JsonSerializer walks to
 * write a record. Its cache is the one piece of mutable shared state and is touched only under a
 * lock.
 */
using System.Reflection;
using System.Text;
using Tavrin.Utilities;

namespace Tavrin.Serialization.Json;

public static class JsonUtility
{
    /// <summary>
    /// Keyed by type alone, so it may hold only results computed without ignored attributes; a
    /// filtered list stored here would be served to everyone. The dictionary is also its own lock
    /// object.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> serializableFields = new();

    /// <summary>The types written as JSON numbers.</summary>
    public static readonly IReadOnlySet<Type> NumberTypes = new HashSet<Type>
    {
        typeof(byte), typeof(sbyte), typeof(decimal), typeof(double), typeof(float),
        typeof(int), typeof(uint), typeof(long), typeof(ulong), typeof(short), typeof(ushort),
    };

    /// <summary>Exactly the number syntax of standard JSON: -?(0|[1-9][0-9]*)(\.[0-9]+)?([eE][+-]?[0-9]+)?</summary>
    public static bool IsValidJsonNumber(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return false;
        var i = 0;
        if (text[i] == '-')
            i++;
        if (i >= text.Length)
            return false;
        // A leading zero stands alone: for "01" the scan stops at the 1 and the final length check
        // rejects it.
        if (text[i] == '0')
            i++;
        else if (text[i] is >= '1' and <= '9')
            while (i < text.Length && char.IsAsciiDigit(text[i]))
                i++;
        else
            return false;

        if (i < text.Length && text[i] == '.')
        {
            i++;
            // At least one digit must follow the point, so "1." fails; the exponent has the same
            // rule, so "1e+" fails too.
            if (!SkipDigits(text, ref i))
                return false;
        }
        if (i < text.Length && text[i] is 'e' or 'E')
        {
            i++;
            if (i < text.Length && text[i] is '+' or '-')
                i++;
            if (!SkipDigits(text, ref i))
                return false;
        }
        // Leftover characters make the text invalid: "12x" stops at index 2 of 3.
        return i == text.Length;
    }

    /// <summary>Indents JSON with tabs: a line break after brackets and commas, a space after colons, outside strings.</summary>
    public static string PrettyPrintJson(string text)
    {
        if (string.IsNullOrEmpty(text))
            return text;
        var builder = new StringBuilder(text.Length * 2);
        var indent = 0;
        var inString = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            // An opening quote sets the flag and is copied by the string branch; a closing one
            // clears it and is copied by the default case below. Brackets, commas and colons
            // inside strings are therefore left alone.
            if (c == '"' && !IsEscaped(text, i))
                inString = !inString;
            if (inString)
            {
                builder.Append(c);
                continue;
            }
            switch (c)
            {
                case '{':
                case '[':
                    builder.Append(c).Append('\n').Append('\t', ++indent);
                    break;
                case '}':
                case ']':
                    // Clamped because Append throws on a negative repeat count, which surplus
                    // closing brackets would otherwise cause.
                    indent = Math.Max(0, indent - 1);
                    builder.Append('\n').Append('\t', indent).Append(c);
                    break;
                case ',':
                    builder.Append(c).Append('\n').Append('\t', indent);
                    break;
                case ':':
                    builder.Append(c).Append(' ');
                    break;
                default:
                    builder.Append(c);
                    break;
            }
        }
        return builder.ToString();
    }

    /// <summary>
    /// The fields both directions use, the type's own first, then each base class's: public fields unless
    /// <see cref="DontSerializeToJsonAttribute"/> (non-serialized ones only with <see cref="SerializeToJsonAttribute"/>),
    /// non-public ones only with <see cref="SerializeToJsonAttribute"/> or the engine's serialized-field marker;
    /// never constants or delegates.
    /// </summary>
    public static IReadOnlyList<FieldInfo> GetSerializableFields(Type type, IReadOnlyCollection<Type>? ignoreFieldAttributesTypes = null)
    {
        // A null list and an empty one mean the same and use the cache; the test before storing
        // must match this one.
        if (ignoreFieldAttributesTypes is null || ignoreFieldAttributesTypes.Count == 0)
        {
            lock (serializableFields)
            {
                if (serializableFields.TryGetValue(type, out var cached))
                    return cached;
            }
        }

        var result = new List<FieldInfo>();
        foreach (var field in ReflectionUtility.GetAllFieldsForType(type))
        {
            if (field.IsLiteral || typeof(Delegate).IsAssignableFrom(field.FieldType))
                continue;
            var marked = field.IsDefined(typeof(SerializeToJsonAttribute), true);
            // Checked before the opt-in marker is used, so a field carrying both attributes is
            // left out.
            if (field.IsDefined(typeof(DontSerializeToJsonAttribute), true))
                continue;
            if (field.IsPublic)
            {
                if (field.IsDefined(typeof(NonSerializedAttribute), false) && !marked)
                    continue;
            }
            else if (!marked && !field.IsDefined(typeof(Kestle.SerializeFieldAttribute), false))
            {
                continue;
            }
            // Compares exact attribute types: an attribute class derived from a listed one does
            // not exclude the field.
            if (ignoreFieldAttributesTypes is { Count: > 0 } && field.GetCustomAttributes(true).Any(a => ignoreFieldAttributesTypes.Contains(a.GetType())))
                continue;
            result.Add(field);
        }

        var fields = result.ToArray();
        if (ignoreFieldAttributesTypes is null || ignoreFieldAttributesTypes.Count == 0)
        {
            // The list is built outside the lock, so two threads may both compute it; the later
            // store replaces an equivalent array.
            lock (serializableFields)
                serializableFields[type] = fields;
        }
        return fields;
    }

    /// <summary>
    /// Moves i past a run of ASCII digits and returns false when there was none.
    /// </summary>
    private static bool SkipDigits(string text, ref int i)
    {
        var from = i;
        while (i < text.Length && char.IsAsciiDigit(text[i]))
            i++;
        return i > from;
    }

    /// <summary>
    /// A quote is escaped when an odd number of backslashes stands directly before it. One
    /// backslash escapes the quote; two are an escaped backslash, and the quote then ends the
    /// string.
    /// </summary>
    private static bool IsEscaped(string text, int index)
    {
        var backslashes = 0;
        for (var i = index - 1; i >= 0 && text[i] == '\\'; i--)
            backslashes++;
        return backslashes % 2 == 1;
    }
}
