using Tavrin.FilteredLogger;

namespace Tavrin;

/// <summary>
/// Base of an asynchronous service: it starts in <see cref="Initialize(Action{bool})"/> and reports the result
/// through the callback, which raises <see cref="InitializationSucceeded"/> or <see cref="InitializationFailed"/>.
/// </summary>
public abstract class AsyncCoreService : ICoreService, IAsyncCoreService
{
    public virtual event Action? WillInitialize;
    public virtual event Action? InitializationSucceeded;
    public virtual event Action? InitializationFailed;
    public virtual event Action? WillDeinitialize;
    public virtual event Action? Deinitialized;

    public virtual bool IsInitialized { get; protected set; }

    void ICoreServiceBase.Initialize()
    {
        if (IsInitialized)
        {
            Log.WarningFormat("Cannot initialize service of type '{0}'. It's already initialized.", GetType().FullName);
            return;
        }
        WillInitialize?.Invoke();
        Initialize(OnInitializationFinished);
    }

    void ICoreServiceBase.Deinitialize()
    {
        if (!IsInitialized)
        {
            Log.WarningFormat("Cannot deinitialize service of type '{0}'. It is not initialized.", GetType().FullName);
            // Whoever waits for the stop still goes on.
            IsInitialized = false;
            Deinitialized?.Invoke();
            return;
        }
        WillDeinitialize?.Invoke();
        Deinitialize(OnDeinitialized);
    }

    /// <summary>The service's own start; call <paramref name="callback"/> once with the result, now or later.</summary>
    public abstract void Initialize(Action<bool> callback);

    /// <summary>The service's own stop; call <paramref name="callback"/> once when done.</summary>
    public abstract void Deinitialize(Action callback);

    protected void OnInitializationFinished(bool result)
    {
        IsInitialized = result;
        if (result)
            InitializationSucceeded?.Invoke();
        else
            InitializationFailed?.Invoke();
    }

    protected void OnDeinitialized()
    {
        IsInitialized = false;
        Deinitialized?.Invoke();
    }
}
