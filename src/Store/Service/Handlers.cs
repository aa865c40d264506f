/*
 * Calls an event's subscribers one by one, synchronously and in subscription order, on the
 * caller's thread. Both Raise overloads pass a caught exception to Failed, so code that raises an
 * event continues with its next step whatever a handler throws.
 */
using Tavrin.FilteredLogger;

namespace Tavrin.InAppPurchases;

/// <summary>Raises the store's events: a handler that throws is logged and the others still hear the event.</summary>
internal static class Handlers
{
    public static void Raise(Action? handlers, string owner, string eventName)
    {
        if (handlers is null)
            return;
        // Invoking the combined delegate would stop at the first exception. The list is a
        // snapshot: handlers added or removed during the loop count from the next raise.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception failure)
            {
                Failed(owner, eventName, failure);
            }
        }
    }

    public static void Raise<T>(Action<T>? handlers, T argument, string owner, string eventName)
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<T>)handler)(argument);
            }
            catch (Exception failure)
            {
                Failed(owner, eventName, failure);
            }
        }
    }

    private static void Failed(string owner, string eventName, Exception failure) =>
        Log.ErrorFormat("{0}::{1} A handler failed:\n{2}", owner, eventName, failure);
}
