namespace Kestle;

/// <summary>
/// Base of the designer's data assets (items, boosts, missions, configuration): a class whose serialized fields
/// are set from a content file of kind "asset" and which is shared by every reference to that path.
/// </summary>
/// <remarks>Derived classes need a parameterless constructor; field initialisers give the defaults the file may override.</remarks>
public abstract class DataAsset : EngineObject
{
    /// <summary>The path it was loaded from ("Items/Cash"), or null for an asset made at run time. Stable across runs.</summary>
    public string? AssetPath { get; internal set; }

    /// <summary>Called once the asset's fields are set from its file, before the load returns.</summary>
    protected virtual void OnLoaded()
    {
    }

    internal void NotifyLoaded() => OnLoaded();
}
