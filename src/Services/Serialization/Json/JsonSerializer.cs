/*
 * Turns an object graph into JSON text by reflection, appending to the one StringBuilder carried
 * in JsonSerializationArgs. The public entry points lead to a private Serialize, which writes the
 * optional key and then picks a form from the runtime type: scalar, parsed tree, dictionary,
 * array, sequence or record. Container methods call back into it for their contents with args from
 * GoDeeper, so depth and path follow the recursion while the builder stays shared. JsonUtility
 * decides which fields of a record are written. A record held by an abstract or interface-typed
 * field also gets its type name.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Tavrin.Configuration;
using Tavrin.FilteredLogger;
using Tavrin.Utilities;

namespace Tavrin.Serialization.Json;

/// <summary>
/// Writes objects as compact JSON by their fields (the record's own fields before inherited ones, aliases
/// honoured, <c>null</c> for none, invariant-culture numbers).
/// </summary>
public static class JsonSerializer
{
    /// <summary>Records and collections nested deeper than this (such as a cycle) are refused.</summary>
    public const int MaxDepth = JsonParser.MaxDepth;

    /// <summary>
    /// Member name reserved for the type name of a record. SerializeClass writes it ahead of the
    /// fields, so a field or alias with the same text would produce a duplicate key.
    /// </summary>
    public const string InstanceTypeKey = "core_InstanceType";

    /// <summary>The compact JSON of <paramref name="value"/>, as a member named <paramref name="key"/> when one is given.</summary>
    /// <exception cref="InvalidOperationException">The value nests deeper than <see cref="MaxDepth"/> (for example a cycle).</exception>
    public static string Serialize(object? value, string? key = null)
    {
        // Without a list of attribute types no field is skipped on that ground, which also lets
        // the field lookup use its cache. A key adds no braces: the value 5 with key "a" gives
        // "a":5, a fragment to be placed inside an object.
        var args = new JsonSerializationArgs(new StringBuilder());
        Serialize(value, key, null, args);
        return args.builder.ToString();
    }

    /// <summary>
    /// Passes false for encodeType, so a type name appears only when the value's own type or the
    /// given field asks for it.
    /// </summary>
    public static void Serialize(object? value, string? key, FieldInfo? field, JsonSerializationArgs args) =>
        Serialize(value, key, field, args, false);

    /// <summary>
    /// The field carries the attributes and declared type that steer the output. Elements and
    /// dictionary values come without one, so encodeType is the way a list tells its elements to
    /// name their type.
    /// </summary>
    private static void Serialize(object? value, string? key, FieldInfo? field, JsonSerializationArgs args, bool encodeType)
    {
        var builder = args.builder;
        if (key is not null)
            builder.Append('"').Append(Json.Escape(key)).Append("\":");
        if (value is null)
        {
            builder.Append("null");
            return;
        }
        // The root has depth 0 and each GoDeeper adds 1, so an object that refers to itself ends
        // here with an exception rather than a stack overflow, which could not be caught. Null
        // returns earlier and is written at whatever depth. Text appended before the throw stays
        // in the builder.
        if (args.Depth > MaxDepth)
            throw new InvalidOperationException($"Cannot write '{args.currentPath}': the value nests deeper than {MaxDepth} levels.");

        var asString = field?.IsDefined(typeof(SerializeToJsonAsStringAttribute), true) == true;
        var type = value.GetType();
        // Order matters here: strings, dictionaries and arrays are enumerable too, so their cases
        // must come before the IEnumerable one. Likewise a tree or custom-serialized type must be
        // caught before the general forms.
        switch (value)
        {
            case string text:
                builder.Append('"').Append(Json.Escape(text)).Append('"');
                return;
            // Written as a number unless the field or the enum type asks for text: a member Red =
            // 2 gives 2, or "Red" when marked.
            case Enum:
                if (asString || type.IsDefined(typeof(SerializeToJsonAsStringAttribute), false))
                    builder.Append('"').Append(Json.Escape(value.ToString())).Append('"');
                else
                    builder.Append(unchecked((int)Convert.ToInt64(value, CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture));
                return;
            // NumberTypes holds neither char nor bool, hence the separate case. 'A' is written as
            // 65, and as "65" when the field asks for a string.
            case char or bool:
            case var _ when JsonUtility.NumberTypes.Contains(type):
                if (asString)
                    builder.Append('"').Append(ObjectValueToString(value)).Append('"');
                else
                    builder.Append(ObjectValueToString(value));
                return;
            case DateTime:
                builder.Append('"').Append(ObjectValueToString(value)).Append('"');
                return;
            case PropertyTree tree:
                JsonParser.Write(tree, builder, args.Depth);
                return;
            // The object supplies its own tree, which is written in place of its fields. The
            // current depth goes along, so the nested tree does not start counting from zero.
            case ICustomJsonSerialization custom:
                JsonParser.Write(custom.Serialize(), builder, args.Depth);
                return;
            case IDictionary dictionary:
                SerializeDictionary(dictionary, args);
                return;
            case Array array:
                SerializeArray(array, args, ShouldEncodeElements(field));
                return;
            // A sequence type marked with SerializeToJsonDirectlyAttribute falls through to the
            // default case and is written by its fields instead of its elements.
            case IEnumerable enumerable when !type.IsDefined(typeof(SerializeToJsonDirectlyAttribute), true):
                SerializeEnumerable(enumerable, args, ShouldEncodeElements(field));
                return;
            default:
                SerializeClass(value, field, args, encodeType);
                return;
        }
    }

    /// <summary>
    /// The text of a scalar: integers and decimals in the invariant general format, 32-bit floats with up to 7
    /// significant digits and 64-bit ones with up to 15, booleans as true/false, characters as their code,
    /// dates in the sortable form.
    /// </summary>
    public static string ObjectValueToString(object? value) => value switch
    {
        null => "null",
        float f => f.ToString("G7", CultureInfo.InvariantCulture),
        double d => d.ToString("G15", CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        char c => ((int)c).ToString(CultureInfo.InvariantCulture),
        DateTime date => date.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture),
        IFormattable formattable when JsonUtility.NumberTypes.Contains(value.GetType()) => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => Json.Escape(value.ToString()),
    };

    private static void SerializeClass(object value, FieldInfo? field, JsonSerializationArgs args, bool encodeType)
    {
        var builder = args.builder;
        var type = value.GetType();
        builder.Append('{');
        var first = true;
        // Both sources are needed: a field value is judged by its field, while a list element has
        // no field and relies on the flag its list passed down.
        if (encodeType || ShouldEncodeType(type, field))
        {
            builder.Append('"').Append(InstanceTypeKey).Append("\":\"")
                .Append(Json.Escape(ReflectionUtility.StripAssemblyFullyQualifiedTypeName(type.AssemblyQualifiedName!))).Append('"');
            first = false;
        }
        foreach (var member in JsonUtility.GetSerializableFields(type, args.dontSerializeFieldAttributesTypes))
        {
            if (!first)
                builder.Append(',');
            first = false;
            var alias = member.GetCustomAttribute<SerializeToJsonAsAttribute>(true)?.Alias;
            // The member goes along as the field so that its attributes apply to its value. Null
            // fields are not left out; they appear as null under their key.
            Serialize(member.GetValue(value), alias ?? member.Name, member, args.GoDeeper(member), false);
        }
        builder.Append('}');
    }

    private static void SerializeDictionary(IDictionary dictionary, JsonSerializationArgs args)
    {
        var builder = args.builder;
        var type = dictionary.GetType();
        // By now the key may already be in the builder, so each refusal logs and still appends
        // null; leaving the value out would break the surrounding JSON.
        if (!type.IsGenericType)
        {
            Log.Error("Can't serialize non-generic dictionary");
            builder.Append("null");
            return;
        }
        var arguments = type.GetGenericArguments();
        if (arguments.Length != 2)
        {
            Log.Error("Can't serialize dictionary of different number of args than 2!");
            builder.Append("null");
            return;
        }
        var keyType = arguments[0];
        // Keys must have a plain text form because JSON member names are strings. Decimal and
        // DateTime are not primitive types in .NET, so they are refused.
        if (!keyType.IsPrimitive && !keyType.IsEnum && keyType != typeof(string))
        {
            Log.ErrorFormat("Type {0} can't be used as a key in serialized dictionary!", keyType);
            builder.Append("null");
            return;
        }

        builder.Append('{');
        var first = true;
        var index = 0;
        foreach (DictionaryEntry entry in dictionary)
        {
            if (!first)
                builder.Append(',');
            first = false;
            // Enum keys use the member name, unlike enum values, which default to the number.
            // Other keys take their scalar text, so 5 becomes "5" and true becomes "true".
            var keyText = entry.Key switch
            {
                string text => text,
                Enum member => member.ToString(),
                var other => ObjectValueToString(other),
            };
            // The path records the entry's position, not its key: the third entry shows up as 2 in
            // an error message.
            Serialize(entry.Value, keyText, null, args.GoDeeper(index++), false);
        }
        builder.Append('}');
    }

    private static void SerializeArray(Array array, JsonSerializationArgs args, bool encodeElements)
    {
        // Jagged arrays have rank 1 as well; their inner arrays are elements that come back
        // through Serialize.
        if (array.Rank == 1)
        {
            SerializeEnumerable(array, args, encodeElements);
            return;
        }
        var indices = new int[array.Rank];
        SerializeDimension(array, 0, indices, args, encodeElements);
    }

    /// <summary>
    /// Writes one dimension as a JSON array and recurses until the last, where the elements are
    /// read. An int[2,2] holding 1, 2, 3, 4 becomes [[1,2],[3,4]]. All levels share the indices
    /// array, each setting just its own slot before going on.
    /// </summary>
    private static void SerializeDimension(Array array, int dimension, int[] indices, JsonSerializationArgs args, bool encodeElements)
    {
        var builder = args.builder;
        builder.Append('[');
        var length = array.GetLength(dimension);
        for (var i = 0; i < length; i++)
        {
            if (i > 0)
                builder.Append(',');
            indices[dimension] = i;
            if (dimension == array.Rank - 1)
                Serialize(array.GetValue(indices), null, null, args.GoDeeper(i), encodeElements);
            else
                SerializeDimension(array, dimension + 1, indices, args.GoDeeper(i), encodeElements);
        }
        builder.Append(']');
    }

    private static void SerializeEnumerable(IEnumerable enumerable, JsonSerializationArgs args, bool encodeElements)
    {
        var builder = args.builder;
        builder.Append('[');
        var index = 0;
        foreach (var element in enumerable)
        {
            if (index > 0)
                builder.Append(',');
            Serialize(element, null, null, args.GoDeeper(index), encodeElements && element is not null);
            index++;
        }
        builder.Append(']');
    }

    private static bool ShouldEncodeType(Type type, FieldInfo? field)
    {
        if (type.IsDefined(typeof(EncodeInstanceTypeToJsonAttribute), true))
            return true;
        if (field is null)
            return false;
        if (field.IsDefined(typeof(EncodeInstanceTypeToJsonAttribute), true) || field.IsDefined(typeof(GenericObjectAttribute), true))
            return true;
        // An abstract class or interface cannot be instantiated, so the declared type would not
        // say which class the value has.
        return field.FieldType.IsAbstract || field.FieldType.IsInterface;
    }

    /// <summary>
    /// Decided once per list from the declared element type, since elements are written without a
    /// field. A List of an abstract Shape names the type of each record in it; a List of int does
    /// not.
    /// </summary>
    private static bool ShouldEncodeElements(FieldInfo? field)
    {
        if (field is null || !ReflectionUtility.IsListOrArray(field.FieldType))
            return false;
        var element = ReflectionUtility.GetArrayTypeElementType(field.FieldType);
        return element.IsAbstract || element.IsInterface;
    }
}
