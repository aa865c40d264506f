using Tavrin.FilteredLogger;

namespace Tavrin.Threading;

/// <summary>
/// Main-thread dispatch: a callback runs at once on the main thread and is queued from any other thread for
/// the next drain, which the host service runs every frame. The queue is lock-free: appends by
/// compare-and-exchange, the drain by one atomic exchange, so no callback is lost or run twice.
/// </summary>
public static class ThreadUtility
{
    private static int mainThreadId;
    private static volatile bool wasDispatched;
    private static Node? awaitingCallbacks;

    /// <summary>The recorded main thread's managed id; 0 until <see cref="SetMainThreadId"/>.</summary>
    public static int MainThreadId => Volatile.Read(ref mainThreadId);

    /// <summary>Whether a drain has run yet.</summary>
    public static bool WasDispatched => wasDispatched;

    /// <summary>Whether callbacks are queued for the next drain.</summary>
    public static bool HasAwaitingCallbacks => Volatile.Read(ref awaitingCallbacks) is not null;

    /// <summary>Whether the calling thread is the recorded main thread (never before one is recorded).</summary>
    public static bool IsMainThread
    {
        get
        {
            var id = Volatile.Read(ref mainThreadId);
            return id != 0 && id == Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>Records the calling thread as the main thread; the program calls it once at load.</summary>
    public static void SetMainThreadId() => Volatile.Write(ref mainThreadId, Environment.CurrentManagedThreadId);

    /// <summary>Runs <paramref name="callback"/> now on the main thread, otherwise queues it for the next drain. Null is ignored.</summary>
    public static void ExecuteOnMainThread(Action? callback)
    {
        if (callback is null)
            return;
        var onMain = IsMainThread;
        if (!wasDispatched && onMain)
            Log.Warning("The main thread dispatcher method was never called. Make sure that the method ThreadUtility.InvokeAwaitingCallbacks is invoked, or that HostService service is installed for Kestle.");
        if (onMain)
        {
            callback();
            return;
        }
        Enqueue(callback);
    }

    /// <summary>Removes a queued callback that has not run yet; false when it is not queued.</summary>
    public static bool RemoveAwaitingCallback(Action callback)
    {
        while (true)
        {
            var head = Volatile.Read(ref awaitingCallbacks);
            // The chain is newest first: rebuild it without the oldest entry of the callback.
            Node? target = null;
            for (var node = head; node is not null; node = node.Next)
            {
                if (node.Callback == callback)
                    target = node;
            }
            if (target is null)
                return false;
            var kept = new List<Action>();
            for (var node = head; node is not null; node = node.Next)
            {
                if (!ReferenceEquals(node, target))
                    kept.Add(node.Callback);
            }
            Node? rebuilt = null;
            for (var i = kept.Count - 1; i >= 0; i--)
                rebuilt = new Node(kept[i], rebuilt);
            if (ReferenceEquals(Interlocked.CompareExchange(ref awaitingCallbacks, rebuilt, head), head))
                return true;
        }
    }

    /// <summary>
    /// The drain (main thread): takes every queued callback and runs them in the order they were queued.
    /// Callbacks queued meanwhile wait for the next drain; one that throws is logged and the rest still run.
    /// </summary>
    public static void InvokeAwaitingCallbacks()
    {
        wasDispatched = true;
        if (Volatile.Read(ref awaitingCallbacks) is null)
            return;
        var taken = Interlocked.Exchange(ref awaitingCallbacks, null);
        // The taken chain is newest first and no longer shared: reverse it in place.
        Node? ordered = null;
        while (taken is not null)
        {
            var next = taken.Next;
            taken.Next = ordered;
            ordered = taken;
            taken = next;
        }
        for (var node = ordered; node is not null; node = node.Next)
        {
            try
            {
                node.Callback();
            }
            catch (Exception failure)
            {
                Log.ErrorFormat("A main-thread callback failed:\n{0}", failure);
            }
        }
    }

    /// <summary>Runs <paramref name="method"/> on a new thread named after it, then <paramref name="callback"/> on that thread.</summary>
    public static Thread? RunMethodInThread(Action? method, Action? callback = null) =>
        method is null ? MissingMethod() : StartNamed(method.Method.Name, method, callback);

    /// <summary>As <see cref="RunMethodInThread"/> for a method that returns a task, waited for on that thread.</summary>
    public static Thread? RunMethodInThreadAsync(Func<Task>? method, Action? callback = null) =>
        method is null ? MissingMethod() : StartNamed(method.Method.Name, () => method().GetAwaiter().GetResult(), callback);

    private static Thread? MissingMethod()
    {
        Log.Error("Target method passed to the thread is null");
        return null;
    }

    private static Thread StartNamed(string name, Action body, Action? callback)
    {
        var thread = new Thread(() =>
        {
            Log.InfoFormat("[Thread / {0}] Started", name);
            string result;
            try
            {
                body();
                result = "Success";
            }
            catch (OperationCanceledException)
            {
                result = "Async task cancelled.";
            }
            catch (Exception failure)
            {
                Log.ErrorFormat("Exception while executing thread:\n{0}", failure);
                result = "Unexpected error";
            }
            Log.InfoFormat("[Thread / {0}] Result: {1}", name, result);
            callback?.Invoke();
        }) { Name = name, IsBackground = true };
        thread.Start();
        return thread;
    }

    /// <summary>Forgets the main thread, the drain flag and every queued callback. For tests.</summary>
    public static void Reset()
    {
        Volatile.Write(ref mainThreadId, 0);
        wasDispatched = false;
        Interlocked.Exchange(ref awaitingCallbacks, null);
    }

    private static void Enqueue(Action callback)
    {
        var node = new Node(callback, null);
        while (true)
        {
            var head = Volatile.Read(ref awaitingCallbacks);
            node.Next = head;
            if (ReferenceEquals(Interlocked.CompareExchange(ref awaitingCallbacks, node, head), head))
                return;
        }
    }

    private sealed class Node(Action callback, Node? next)
    {
        public Action Callback { get; } = callback;

        public Node? Next { get; set; } = next;
    }
}
