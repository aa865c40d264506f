namespace Tavrin;

/// <summary>What the container needs of every service: its state, its start and its stop.</summary>
public interface ICoreServiceBase
{
    bool IsInitialized { get; }

    void Initialize();

    void Deinitialize();
}
