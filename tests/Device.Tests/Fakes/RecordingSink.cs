/*
 * Records native messages with the thread they were sent on; the lock and the copied list let a
 * test read while plugin threads are still sending.
 */
using Device.Messaging;

namespace Device.Tests.Fakes;

internal sealed class RecordingSink : INativeMessageSink
{
    private readonly List<(NativeMessage Message, int ThreadId)> received = [];

    public IReadOnlyList<(NativeMessage Message, int ThreadId)> Received
    {
        get
        {
            lock (received)
                return [.. received];
        }
    }

    public void SendMessage(string objectName, string methodName, string message)
    {
        lock (received)
            received.Add((new NativeMessage(objectName, methodName, message), Environment.CurrentManagedThreadId));
    }
}
