namespace Tavrin.Initialization;

/// <summary>An optional handler that may hold the services' start until remote configuration is known.</summary>
public interface IRemoteConfigHandler
{
    /// <summary>Starts the handler; <paramref name="configDownloadedCallback"/> (when given) lets the services start.</summary>
    void Initialize(Action? configDownloadedCallback);

    void Deinitialize(Action? callback);
}
