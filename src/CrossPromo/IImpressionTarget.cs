namespace Tavrin.CrossPromo;

/// <summary>
/// Reports an ad's impression; the service asks its impression targets by descending <see cref="Priority"/> until one
/// answers true. Discovered by type and created through a parameterless constructor at the service's start.
/// </summary>
public interface IImpressionTarget
{
    int Priority { get; }

    void Initialize();

    void Deinitialize();

    Task<bool> ExecuteImpression(AdUnit adUnit, DisplayedAdInfo info);
}
