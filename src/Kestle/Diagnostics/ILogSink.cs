namespace Kestle;

/// <summary>Receives console log entries.</summary>
/// <remarks>Called on the thread that logged, so implementations must be thread-safe.</remarks>
public interface ILogSink
{
    void Write(LogEntry entry);
}
