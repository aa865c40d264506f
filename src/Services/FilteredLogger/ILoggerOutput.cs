using Kestle;

namespace Tavrin.FilteredLogger;

/// <summary>Where log text goes. The message is any object; outputs write its text.</summary>
public interface ILoggerOutput
{
    void Log(object message, uint priority, Severity severity, EngineObject? context);

    void Log(object message, uint priority, Severity severity);
}
