using Tavrin.FilteredLogger;

namespace Tavrin;

/// <summary>
/// Base of a synchronous service: it starts in <see cref="Initialize()"/> and reports a failed start by throwing.
/// </summary>
public abstract class CoreService : ICoreService
{
    public virtual bool IsInitialized { get; protected set; }

    void ICoreServiceBase.Initialize()
    {
        if (IsInitialized)
        {
            Log.WarningFormat("Cannot initialize service of type '{0}'. It's already initialized.", GetType().FullName);
            return;
        }
        Initialize();
        IsInitialized = true;
    }

    void ICoreServiceBase.Deinitialize()
    {
        if (!IsInitialized)
        {
            Log.WarningFormat("Cannot deinitialize service of type '{0}'. It is not initialized.", GetType().FullName);
            return;
        }
        Deinitialize();
        IsInitialized = false;
    }

    /// <summary>The service's own start; throw to report failure.</summary>
    protected abstract void Initialize();

    protected abstract void Deinitialize();
}
