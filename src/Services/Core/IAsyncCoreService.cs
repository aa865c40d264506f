namespace Tavrin;

/// <summary>A service that reports the end of its start and stop through events, possibly on a later frame (main thread).</summary>
public interface IAsyncCoreService : ICoreServiceBase
{
    event Action? WillInitialize;
    event Action? InitializationSucceeded;
    event Action? InitializationFailed;
    event Action? WillDeinitialize;
    event Action? Deinitialized;

    void Initialize(Action<bool> callback);

    void Deinitialize(Action callback);
}
