using Tavrin.Configuration;

namespace Tavrin.Serialization.Json;

/// <summary>A record that writes itself as a tree and fills itself from the whole tree.</summary>
public interface ICustomJsonSerialization
{
    PropertyTree Serialize();

    void Deserialize(PropertyTree propertyTree);
}
