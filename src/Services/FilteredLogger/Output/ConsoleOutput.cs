using Kestle;

namespace Tavrin.FilteredLogger.Output;

/// <summary>Writes each information, warning and error message as a line to standard output.</summary>
public sealed class ConsoleOutput : ILoggerOutput
{
    public void Log(object message, uint priority, Severity severity, EngineObject? context) => Log(message, priority, severity);

    public void Log(object message, uint priority, Severity severity)
    {
        if (severity is Severity.Info or Severity.Warning or Severity.Error)
            Console.Out.WriteLine(message);
    }
}
