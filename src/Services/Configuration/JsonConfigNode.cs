namespace Tavrin.Configuration;

/// <summary>
/// A settings record that is a plain object rather than a <see cref="ConfigNode"/>, keyed by its full type name,
/// with the same external-update contract.
/// </summary>
public abstract class JsonConfigNode : IExternallyUpdatable
{
    /// <summary>Raised after the record's content was changed by a configuration patch.</summary>
    public event Action? UpdatedExternally;

    /// <summary>The configuration key: the full type name, without module.</summary>
    public string Key => GetType().FullName!;

    public virtual bool WantsExternalUpdates => true;

    void IExternallyUpdatable.UpdatedExternally()
    {
        OnContentExternallyUpdated();
        UpdatedExternally?.Invoke();
    }

    protected virtual void OnContentExternallyUpdated()
    {
    }
}
