using Tavrin.Diagnostics;

namespace Tavrin.Utilities;

/// <summary>A counting lock: locked while at least one holder has raised it. Main thread only.</summary>
public sealed class Semaphore
{
    public int Value { get; private set; }

    public bool IsUnlocked => Value == 0;

    public bool IsLocked => Value != 0;

    /// <summary>Raised when the count goes from 0 to 1.</summary>
    public event Action? Locked;

    /// <summary>Raised when the count comes back to 0.</summary>
    public event Action? Unlocked;

    public void Raise()
    {
        Value++;
        if (Value == 1)
            Locked?.Invoke();
    }

    /// <summary>Releases one hold; releasing at 0 is reported through <see cref="Exceptions.Throw"/> and changes nothing.</summary>
    public void Release()
    {
        if (Value == 0)
        {
            Exceptions.Throw(new InvalidOperationException("Semaphore exception: Value is 0 when trying to release"));
            return;
        }
        Value--;
        if (Value == 0)
            Unlocked?.Invoke();
    }
}
