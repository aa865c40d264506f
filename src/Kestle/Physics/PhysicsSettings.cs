using System.Numerics;

namespace Kestle;

/// <summary>
/// The designer's physics settings: gravity, whether queries hit triggers, the names of the layers (by number) and
/// the pairs of layers that do not meet. Put in force with <see cref="Physics.Apply"/>.
/// </summary>
/// <remarks>Defaults: gravity (0, -9.81, 0), queries hit triggers, layer 0 named "Default", every pair meeting.</remarks>
public sealed class PhysicsSettings : DataAsset
{
    [SerializeField] private Vector3 gravity = new(0f, -9.81f, 0f);
    [SerializeField] private bool queriesHitTriggers = true;
    [SerializeField] private List<string> layerNames = ["Default"];
    [SerializeField] private List<LayerPair> ignoredPairs = new();

    public Vector3 Gravity
    {
        get => gravity;
        set => gravity = value;
    }

    public bool QueriesHitTriggers
    {
        get => queriesHitTriggers;
        set => queriesHitTriggers = value;
    }

    /// <summary>Layer names by layer number; unnamed layers are empty.</summary>
    public List<string> LayerNames => layerNames;

    public List<LayerPair> IgnoredPairs => ignoredPairs;
}
