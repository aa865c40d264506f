using System.Collections.Concurrent;

namespace Kestle;

/// <summary>
/// The engine's synchronisation context: work posted from any thread, and every await that began on the main
/// thread, runs on the main thread when the frame drains the queue (after the frame's updates).
/// </summary>
/// <remarks>A drain runs only what was queued when it began; work queued by that work waits for the next frame.</remarks>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();
    private readonly int mainThreadId;

    internal MainThreadContext(int mainThreadId) => this.mainThreadId = mainThreadId;

    public int Pending => queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    /// <summary>Runs at once on the main thread; from another thread, queues and blocks until the drain has run it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == mainThreadId)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        if (failure != null)
            throw new InvalidOperationException("A callback sent to the main thread failed.", failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was queued when the drain began, in order; a failing item is logged and the rest still run.</summary>
    internal void Drain()
    {
        // Every frame drains; nearly always nothing is queued, and an empty queue answers without counting.
        if (queue.IsEmpty)
            return;
        for (var count = queue.Count; count > 0 && queue.TryDequeue(out var item); count--)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
