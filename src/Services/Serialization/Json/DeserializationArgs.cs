using System.Reflection;

namespace Tavrin.Serialization.Json;

/// <summary>The state of one read: the field lists of the record types met so far.</summary>
public sealed class DeserializationArgs
{
    public readonly Dictionary<Type, IReadOnlyList<FieldInfo>> fieldCache = new();

    public IReadOnlyList<FieldInfo> GetFields(Type type)
    {
        if (!fieldCache.TryGetValue(type, out var fields))
            fieldCache[type] = fields = JsonUtility.GetSerializableFields(type);
        return fields;
    }
}
