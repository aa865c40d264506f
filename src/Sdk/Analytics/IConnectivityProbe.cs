namespace Velmora.Ostrel;

/// <summary>Whether the device reaches the network: asked before an "ad_fail" is sent.</summary>
public interface IConnectivityProbe
{
    /// <summary>True when the probe's request got a successful answer.</summary>
    Task<bool> IsOnlineAsync(CancellationToken cancellationToken = default);
}
