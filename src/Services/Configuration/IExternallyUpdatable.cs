namespace Tavrin.Configuration;

/// <summary>A record that wants to hear when its content was changed from outside (a configuration patch).</summary>
public interface IExternallyUpdatable
{
    bool WantsExternalUpdates { get; }

    void UpdatedExternally();
}
