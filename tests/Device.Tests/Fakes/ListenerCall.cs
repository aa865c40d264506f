namespace Device.Tests.Fakes;

/// <summary>One callback a <see cref="RecordingListener"/> received, and the thread it came on.</summary>
internal sealed record ListenerCall(string Method, object?[] Args, int ThreadId)
{
    public T Arg<T>(int index) => (T)Args[index]!;
}
