/*
 * Overrides Invoke, so callbacks are recorded under their Java name instead of being matched to a
 * C# method.
 */
using Device.Java;

namespace Device.Tests.Fakes;

/// <summary>A listener proxy that records every callback as it comes, whatever its name.</summary>
internal sealed class RecordingListener : JavaProxy, IDisposable
{
    private readonly List<ListenerCall> calls = [];

    public RecordingListener(string javaInterfaceName)
        : base(javaInterfaceName)
    {
    }

    public IReadOnlyList<ListenerCall> Calls
    {
        get
        {
            // Callbacks arrive on plugin threads, so readers get a copy that later callbacks
            // cannot change.
            lock (calls)
                return [.. calls];
        }
    }

    public IReadOnlyList<string> Methods => [.. Calls.Select(c => c.Method)];

    /// <summary>
    /// Fails the test when the method was called twice or not at all, whereas Last throws only when
    /// it was not called.
    /// </summary>
    public ListenerCall Single(string method) => Assert.Single(Calls, c => c.Method == method);

    public ListenerCall Last(string method) => Calls.Last(c => c.Method == method);

    public override void Invoke(string methodName, object?[] args)
    {
        lock (calls)
            calls.Add(new ListenerCall(methodName, args, Environment.CurrentManagedThreadId));
    }

    /// <summary>Releases the Java objects the callbacks handed over.</summary>
    public void Dispose()
    {
        foreach (var call in Calls)
        {
            foreach (var arg in call.Args)
                (arg as JavaObject)?.Dispose();
        }
    }
}
