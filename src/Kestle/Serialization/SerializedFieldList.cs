using System.Reflection;

namespace Kestle;

/// <summary>
/// The serialized fields of a type, in the order they are written: the fields of the topmost base class first,
/// then each derived class's own, each class's fields in declaration (metadata) order.
/// </summary>
/// <remarks>
/// A field is serialized when it is an instance field, not read-only, of a type <see cref="SerializedType"/>
/// supports, not marked <see cref="NonSerializedAttribute"/>, and either public or marked
/// <see cref="SerializeFieldAttribute"/>. Fields of other types are left out, as engines do.
/// Built once per type and shared by <see cref="RecordJson"/> and the content loader.
/// </remarks>
internal sealed class SerializedFieldList
{
    private const BindingFlags OwnInstanceFields =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly Dictionary<string, SerializedField> byName;

    private SerializedFieldList(Type owner, SerializedField[] fields)
    {
        Owner = owner;
        Fields = fields;
        byName = new Dictionary<string, SerializedField>(fields.Length, StringComparer.Ordinal);
        foreach (var field in fields)
        {
            if (!byName.TryAdd(field.Name, field))
                throw new InvalidOperationException(
                    $"{owner.Name} has two serialized fields named '{field.Name}' (one declared by {byName[field.Name].DeclaringType.Name}, one by {field.DeclaringType.Name}); rename one.");
        }
    }

    public Type Owner { get; }

    /// <summary>The fields in their serialized order; read only (an array, for loops that run on every save).</summary>
    public SerializedField[] Fields { get; }

    public bool TryGet(string name, out SerializedField field) => byName.TryGetValue(name, out field!);

    internal static SerializedFieldList Build(Type owner)
    {
        var chain = new Stack<Type>();
        for (var type = owner; type is not null && type != typeof(object) && type != typeof(ValueType); type = type.BaseType)
            chain.Push(type);

        var fields = new List<SerializedField>();
        while (chain.Count > 0)
        {
            var declared = chain.Pop().GetFields(OwnInstanceFields);
            // Reflection does not promise declaration order; the metadata token does.
            Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var info in declared)
            {
                if (!IsSerialized(info))
                    continue;
                if (SerializedType.Of(info.FieldType) is { } type)
                    fields.Add(new SerializedField(info, type));
            }
        }
        return new SerializedFieldList(owner, fields.ToArray());
    }

    private static bool IsSerialized(FieldInfo info)
    {
        if (info.IsInitOnly || info.IsLiteral || info.IsDefined(typeof(NonSerializedAttribute), false))
            return false;
        return info.IsPublic || info.IsDefined(typeof(SerializeFieldAttribute), false);
    }
}
