using System.Runtime.Serialization;

namespace Tavrin.Configuration;

/// <summary>
/// Base of the typed settings records filled from a configuration sub-tree. Each node declares its key and its
/// fields with their defaults; fields absent from the configuration keep them.
/// </summary>
public abstract class ConfigNode : IExternallyUpdatable, IDeserializationCallback
{
    public bool useThisConfig = true;
    public bool isUpToDateWithConfig = true;
    public GoogleSheetsCache googleSheetsCache = new();

    /// <summary>Raised after the node's content was changed by a configuration patch.</summary>
    public event Action? UpdatedExternally;

    /// <summary>The node's configuration key.</summary>
    public abstract string Key { get; }

    public virtual bool SupportsCache => true;

    public virtual bool SupportsGoogleSheets => false;

    public virtual bool WantsExternalUpdates => true;

    void IExternallyUpdatable.UpdatedExternally()
    {
        OnContentExternallyUpdated();
        UpdatedExternally?.Invoke();
    }

    /// <summary>Called once the node has been filled from the configuration.</summary>
    public virtual void OnDeserialization(object? sender) => OnDeserialization();

    public virtual void OnWillSerialize()
    {
    }

    public virtual bool IsValid() => true;

    /// <summary>Repairs outdated values; true when something changed.</summary>
    public virtual bool Validate() => false;

    /// <summary>Called when the configuration that holds the node changed.</summary>
    public virtual void OnOwnerContainerUpdated()
    {
    }

    protected virtual void OnDeserialization()
    {
    }

    protected virtual void OnContentExternallyUpdated()
    {
    }
}
