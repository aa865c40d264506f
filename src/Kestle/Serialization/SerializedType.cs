using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Kestle;

/// <summary>
/// The shape of a type as serialized fields see it: which <see cref="SerializedKind"/> it is, its element
/// type for lists and arrays, and its fields for records. Cached per type; safe to use from any thread.
/// </summary>
internal sealed class SerializedType
{
    private static readonly ConcurrentDictionary<Type, SerializedType?> cache = new();

    private readonly Lazy<SerializedFieldList> fields;

    private SerializedType(Type type, SerializedKind kind, SerializedType? element)
    {
        Type = type;
        Kind = kind;
        Element = element;
        // Lazy so that a record may contain lists of itself without recursing forever here.
        fields = new Lazy<SerializedFieldList>(() => SerializedFieldList.Build(type));
    }

    public Type Type { get; }

    public SerializedKind Kind { get; }

    /// <summary>The element type of a list or array; null for other kinds.</summary>
    public SerializedType? Element { get; }

    /// <summary>The serialized fields of a record or engine object.</summary>
    public SerializedFieldList Fields => fields.Value;

    /// <summary>The compiled reader of a class record's fields (null for other types); built on first use.</summary>
    public RecordFieldReader? FieldReader
    {
        get
        {
            if (!Volatile.Read(ref fieldReaderBuilt))
            {
                fieldReader = Kind is SerializedKind.Record or SerializedKind.EngineObject ? RecordFieldReader.Build(this) : null;
                Volatile.Write(ref fieldReaderBuilt, true);
            }
            return fieldReader;
        }
    }

    private RecordFieldReader? fieldReader;
    private bool fieldReaderBuilt;

    /// <summary>Values of this kind are read over the value a field has (vectors and records keep what the JSON leaves out).</summary>
    public bool ReadsOverExisting => Kind is SerializedKind.Vector2 or SerializedKind.Vector3 or SerializedKind.Vector4 or SerializedKind.Quaternion or SerializedKind.Record;

    /// <summary>A struct of exactly the float fields r, g, b and a: a colour, which content may give as "#RRGGBB(AA)".</summary>
    public bool IsColour => Kind == SerializedKind.Record && Type.IsValueType && ColourFields();

    /// <summary>The shape of <paramref name="type"/>, or null when fields of that type are not serialized.</summary>
    public static SerializedType? Of(Type type)
    {
        if (cache.TryGetValue(type, out var known))
            return known;
        // Classify outside the dictionary's factory: element types recurse into this method.
        var shape = Classify(type);
        return cache.GetOrAdd(type, shape);
    }

    /// <summary>Creates a default instance of a record (running its field initialisers and constructor).</summary>
    public object CreateInstance() => Activator.CreateInstance(Type, nonPublic: true)!;

    public override string ToString() => Type.Name;

    private static SerializedType? Classify(Type type)
    {
        if (type == typeof(bool))
            return new SerializedType(type, SerializedKind.Boolean, null);
        if (IsInteger(type))
            return new SerializedType(type, SerializedKind.Integer, null);
        if (type == typeof(float))
            return new SerializedType(type, SerializedKind.Single, null);
        if (type == typeof(double))
            return new SerializedType(type, SerializedKind.Double, null);
        if (type == typeof(string))
            return new SerializedType(type, SerializedKind.String, null);
        if (type.IsEnum)
            return new SerializedType(type, SerializedKind.Enum, null);
        if (type == typeof(Vector2))
            return new SerializedType(type, SerializedKind.Vector2, null);
        if (type == typeof(Vector3))
            return new SerializedType(type, SerializedKind.Vector3, null);
        if (type == typeof(Vector4))
            return new SerializedType(type, SerializedKind.Vector4, null);
        if (type == typeof(Quaternion))
            return new SerializedType(type, SerializedKind.Quaternion, null);
        if (type.IsSZArray)
            return Of(type.GetElementType()!) is { } arrayElement ? new SerializedType(type, SerializedKind.Array, arrayElement) : null;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return Of(type.GetGenericArguments()[0]) is { } listElement ? new SerializedType(type, SerializedKind.List, listElement) : null;
        if (typeof(EngineObject).IsAssignableFrom(type))
            return new SerializedType(type, SerializedKind.EngineObject, null);
        return IsRecord(type) ? new SerializedType(type, SerializedKind.Record, null) : null;
    }

    private static bool IsInteger(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) ||
        type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(sbyte) ||
        type == typeof(char);

    /// <summary>A plain class or struct of our own: not a library type (collections, dates and the like are not records).</summary>
    private static bool IsRecord(Type type)
    {
        if (type.IsPrimitive || type.IsPointer || type.IsByRef || type.IsInterface || type.IsAbstract ||
            type.ContainsGenericParameters || typeof(Delegate).IsAssignableFrom(type))
            return false;
        if (type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) ||
                                         ns == "Microsoft" || ns.StartsWith("Microsoft.", StringComparison.Ordinal)))
            return false;
        if (Nullable.GetUnderlyingType(type) is not null)
            return false;
        return type.IsValueType ||
               type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
    }

    private bool ColourFields()
    {
        var list = Fields.Fields;
        if (list.Length != 4)
            return false;
        for (var i = 0; i < 4; i++)
        {
            if (list[i].Type.Kind != SerializedKind.Single || !string.Equals(list[i].Name, "rgba"[i].ToString(), StringComparison.OrdinalIgnoreCase))
                return false;
        }
        return true;
    }
}
