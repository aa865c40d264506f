using System.Globalization;
using System.Numerics;
using Tavrin.FilteredLogger;
using Tavrin.Utilities;

namespace Tavrin.Serialization.Json;

/// <summary>Turns the text of a JSON scalar into a value of a target type.</summary>
public static class JsonValueConverter
{
    [ThreadStatic]
    private static int failureCount;

    /// <summary>How many conversions failed on this thread so far; lets a caller tell whether a read was clean.</summary>
    public static int FailureCount => failureCount;

    /// <summary>
    /// The value of <paramref name="property"/> as <paramref name="target"/>. A failed conversion logs
    /// "Can't parse and match type for field: …" naming <paramref name="fieldName"/> and gives the type's
    /// fallback (false, 0, the zero character, the zero enumeration value or date); <paramref name="ok"/> tells which.
    /// </summary>
    public static object? GetSerializedValue(SmartProperty<string> property, Type target, string fieldName, out bool ok)
    {
        var text = property.Value;
        var kind = property is JsonProperty json ? json.ObjectType : JsonObjectType.String;
        if (TryParseValueType(text, kind, target, out var value))
        {
            ok = true;
            return value;
        }
        ReportMismatch(fieldName, text);
        ok = false;
        return FallbackFor(target);
    }

    /// <summary>Logs (and counts) a value that does not fit the field it is read into.</summary>
    public static void ReportMismatch(string fieldName, string? text)
    {
        failureCount++;
        Log.ErrorFormat("Can't parse and match type for field: {0} with value '{1}'", fieldName, text);
    }

    public static bool TryParseValueType(string? text, JsonObjectType kind, Type target, out object? value)
    {
        var underlying = Nullable.GetUnderlyingType(target);
        if (underlying is not null)
        {
            if (kind == JsonObjectType.Null || text == "null")
            {
                value = null;
                return true;
            }
            target = underlying;
        }

        value = null;
        text ??= "";
        var invariant = CultureInfo.InvariantCulture;
        const NumberStyles integer = NumberStyles.Integer;
        const NumberStyles real = NumberStyles.Float | NumberStyles.AllowThousands;

        if (target == typeof(string))
        {
            value = text;
            return true;
        }
        if (target == typeof(bool))
        {
            var isTrue = text.Equals("true", StringComparison.OrdinalIgnoreCase);
            value = isTrue;
            return isTrue || text.Equals("false", StringComparison.OrdinalIgnoreCase);
        }
        if (target.IsEnum)
        {
            if (Enum.TryParse(target, text, false, out var member) && member is not null)
            {
                value = member;
                return true;
            }
            return false;
        }
        if (target == typeof(char))
        {
            // An unquoted number is a code, as the writer gives a character: 7 is the bell, not the digit.
            if (kind == JsonObjectType.Number && ushort.TryParse(text, integer, invariant, out var written))
            {
                value = (char)written;
                return true;
            }
            if (text.Length == 1)
            {
                value = text[0];
                return true;
            }
            if (ushort.TryParse(text, integer, invariant, out var code))
            {
                value = (char)code;
                return true;
            }
            return false;
        }
        if (target == typeof(DateTime))
        {
            var parsed = DateTime.TryParse(text, invariant, DateTimeStyles.None, out var date);
            value = date;
            return parsed;
        }

        var ok = Type.GetTypeCode(target) switch
        {
            TypeCode.SByte => Parse<sbyte>(text, integer, out value),
            TypeCode.Byte => Parse<byte>(text, integer, out value),
            TypeCode.Int16 => Parse<short>(text, integer, out value),
            TypeCode.UInt16 => Parse<ushort>(text, integer, out value),
            TypeCode.Int32 => Parse<int>(text, integer, out value),
            TypeCode.UInt32 => Parse<uint>(text, integer, out value),
            TypeCode.Int64 => Parse<long>(text, integer, out value),
            TypeCode.UInt64 => Parse<ulong>(text, integer, out value),
            TypeCode.Single => Parse<float>(text, real, out value) && float.IsFinite((float)value!) || Fail(0f, out value),
            TypeCode.Double => Parse<double>(text, real, out value) && double.IsFinite((double)value!) || Fail(0d, out value),
            TypeCode.Decimal => Parse<decimal>(text, real, out value),
            _ => (bool?)null,
        };
        if (ok is { } parsedNumber)
            return parsedNumber;

        // Any other target (object, a record): scalars give their text, object, array and null kinds none.
        switch (kind)
        {
            case JsonObjectType.String:
            case JsonObjectType.Number:
            case JsonObjectType.Boolean:
                value = text;
                return target.IsAssignableFrom(typeof(string));
            case JsonObjectType.Object:
            case JsonObjectType.Array:
            case JsonObjectType.Null:
                value = null;
                return !target.IsValueType;
            default:
                throw new ArgumentOutOfRangeException("jsonObjectType", kind, null);
        }
    }

    /// <summary>The value stored when a conversion fails.</summary>
    public static object? FallbackFor(Type target) =>
        target.IsValueType && Nullable.GetUnderlyingType(target) is null ? Activator.CreateInstance(target) : null;

    // A number too large for the type reads as infinity; it is a failed conversion like any other.
    private static bool Fail<T>(T fallback, out object? value)
    {
        value = fallback;
        return false;
    }

    private static bool Parse<T>(string text, NumberStyles styles, out object? value)
        where T : struct, INumberBase<T>
    {
        var ok = T.TryParse(text, styles, CultureInfo.InvariantCulture, out var number);
        value = ok ? number : default(T);
        return ok;
    }
}
