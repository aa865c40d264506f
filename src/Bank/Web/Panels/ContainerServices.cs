using Kestle;
using Tavrin;

namespace Bank.Web.Panels;

/// <summary>Hands a panel the container's service it needs, as soon as there is one. Main thread.</summary>
internal static class ContainerServices
{
    /// <summary>
    /// Calls <paramref name="attach"/> with what <paramref name="find"/> answers now or, while it answers null (the
    /// container has not set its services up yet), once the container has started; without a service then, logs
    /// that <paramref name="what"/> goes without it.
    /// </summary>
    public static void WhenAvailable<T>(Func<T?> find, Action<T> attach, string what)
        where T : class
    {
        if (find() is { } now)
        {
            attach(now);
            return;
        }
        void OnStarted()
        {
            Core.InitializationSucceeded -= OnStarted;
            if (find() is { } later)
                attach(later);
            else
                Debug.LogWarning($"Browser: {what} found no service to work with.");
        }
        Core.InitializationSucceeded += OnStarted;
    }
}
