using Tavrin.Utilities;

namespace Tavrin.Serialization.Json;

/// <summary>A text property of a parsed tree that remembers its JSON kind and whether writers must quote it.</summary>
public class JsonProperty : SmartProperty<string>
{
    /// <summary>Kind <see cref="JsonObjectType.String"/>, not quoted.</summary>
    public JsonProperty()
    {
    }

    /// <summary>A text value, quoted when written.</summary>
    public JsonProperty(string? value)
        : this(value, JsonObjectType.String)
    {
    }

    /// <summary>A value of the given kind; only <see cref="JsonObjectType.String"/> is quoted when written.</summary>
    public JsonProperty(string? value, JsonObjectType objectType)
        : base(value!)
    {
        ObjectType = objectType;
        EnquoteValue = objectType == JsonObjectType.String;
    }

    public JsonObjectType ObjectType { get; set; }

    public bool EnquoteValue { get; set; }
}
