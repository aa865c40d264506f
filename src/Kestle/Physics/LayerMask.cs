namespace Kestle;

/// <summary>Layer names of the running engine, as the applied <see cref="PhysicsSettings"/> give them, and masks built from them.</summary>
public static class LayerMask
{
    /// <summary>The number of the layer named <paramref name="name"/>, or -1.</summary>
    public static int NameToLayer(string name) => PhysicsSimulation.Current.NameToLayer(name);

    /// <summary>The name of layer <paramref name="layer"/>; empty when it has none.</summary>
    public static string LayerToName(int layer) => PhysicsSimulation.Current.LayerToName(layer);

    /// <summary>A mask of the named layers; names without a layer add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
                mask |= 1 << layer;
        }
        return mask;
    }
}
