namespace Tavrin.Localization;

/// <summary>Adds and removes event handlers with a compare-and-swap loop, so no lock is taken.</summary>
internal static class AtomicHandlers
{
    public static void Add<T>(ref T? handlers, T? value)
        where T : Delegate
    {
        T? seen, updated;
        do
        {
            seen = handlers;
            updated = (T?)Delegate.Combine(seen, value);
        }
        while (Interlocked.CompareExchange(ref handlers, updated, seen) != seen);
    }

    public static void Remove<T>(ref T? handlers, T? value)
        where T : Delegate
    {
        T? seen, updated;
        do
        {
            seen = handlers;
            updated = (T?)Delegate.Remove(seen, value);
        }
        while (Interlocked.CompareExchange(ref handlers, updated, seen) != seen);
    }
}
