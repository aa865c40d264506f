using System.Reflection;
using System.Text;

namespace Tavrin.Serialization.Json;

/// <summary>The state of one write: the text being built and the path from the root to the value being written.</summary>
public sealed class JsonSerializationArgs
{
    public JsonSerializationArgs(StringBuilder builder, IReadOnlyCollection<Type>? dontSerializeFieldAttributesTypes = null)
    {
        this.builder = builder;
        this.dontSerializeFieldAttributesTypes = dontSerializeFieldAttributesTypes ?? Array.Empty<Type>();
    }

    private JsonSerializationArgs(JsonSerializationArgs parent, string path)
    {
        builder = parent.builder;
        dontSerializeFieldAttributesTypes = parent.dontSerializeFieldAttributesTypes;
        currentPath = path;
        Depth = parent.Depth + 1;
    }

    /// <summary>Attribute types whose fields are skipped.</summary>
    public readonly IReadOnlyCollection<Type> dontSerializeFieldAttributesTypes;

    public readonly StringBuilder builder;

    /// <summary>The "/"-joined field names and indices from the root to the value being written.</summary>
    public readonly string currentPath = "";

    /// <summary>How many records and collections enclose the value being written.</summary>
    public int Depth { get; }

    public JsonSerializationArgs GoDeeper(FieldInfo field) => new(this, Join(field.Name));

    public JsonSerializationArgs GoDeeper(int index) => new(this, Join(index.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    private string Join(string part) => currentPath.Length == 0 ? part : currentPath + "/" + part;
}
