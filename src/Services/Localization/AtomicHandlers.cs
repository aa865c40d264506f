/*
 * Add and Remove share one retry loop: it builds a new delegate from a snapshot and publishes it
 * only if the field still holds that snapshot.
 */
namespace Tavrin.Localization;

/// <summary>Adds and removes event handlers with a compare-and-swap loop, so no lock is taken.</summary>
internal static class AtomicHandlers
{
    public static void Add<T>(ref T? handlers, T? value)
        where T : Delegate =>
        Exchange(ref handlers, value, Delegate.Combine);

    public static void Remove<T>(ref T? handlers, T? value)
        where T : Delegate =>
        Exchange(ref handlers, value, Delegate.Remove);

    private static void Exchange<T>(ref T? handlers, T? value, Func<Delegate?, Delegate?, Delegate?> change)
        where T : Delegate
    {
        T? seen, updated;
        do
        {
            // Read afresh on each pass, so a lost race reapplies the change to the newer list.
            seen = handlers;
            updated = (T?)change(seen, value);
        }
        while (Interlocked.CompareExchange(ref handlers, updated, seen) != seen);
    }
}
