namespace Tavrin.CrossPromo;

/// <summary>
/// Handles an ad's click; the service asks its click targets by descending <see cref="Priority"/> until one answers
/// true. Discovered by type and created through a parameterless constructor at the service's start.
/// </summary>
public interface IClickTarget
{
    int Priority { get; }

    void Initialize();

    void Deinitialize();

    Task<bool> ExecuteClick(AdUnit adUnit, DisplayedAdInfo info);
}
