namespace Device.Messaging;

/// <summary>
/// Carries plugins' native messages to the engine's <see cref="INativeMessageSink"/>. Messages sent while no sink
/// is attached wait and go out, in order, when one is attached; every message is also kept in <see cref="Sent"/>.
/// Any thread.
/// </summary>
public sealed class NativeMessageBridge
{
    private readonly object gate = new();
    private readonly List<NativeMessage> sent = [];
    private readonly Queue<NativeMessage> waiting = new();
    private INativeMessageSink? sink;

    public IReadOnlyList<NativeMessage> Sent
    {
        get
        {
            lock (gate)
                return [.. sent];
        }
    }

    /// <summary>Attaches the engine's sink and delivers the messages that waited for one, on the calling thread.</summary>
    public void Attach(INativeMessageSink engineSink)
    {
        ArgumentNullException.ThrowIfNull(engineSink);
        lock (gate)
        {
            sink = engineSink;
            while (waiting.TryDequeue(out var message))
                engineSink.SendMessage(message.ObjectName, message.MethodName, message.Message);
        }
    }

    public void Detach()
    {
        lock (gate)
            sink = null;
    }

    internal void Send(string objectName, string methodName, string message)
    {
        // Delivered under the lock so that messages reach the sink in the order they were sent.
        lock (gate)
        {
            var item = new NativeMessage(objectName, methodName, message);
            sent.Add(item);
            if (sink is null)
                waiting.Enqueue(item);
            else
                sink.SendMessage(objectName, methodName, message);
        }
    }
}
