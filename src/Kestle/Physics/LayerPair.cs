namespace Kestle;

/// <summary>Two layers, by name, that are kept from meeting; designer data of <see cref="PhysicsSettings"/>.</summary>
[Serializable]
public sealed class LayerPair
{
    public string A = "";
    public string B = "";
}
