/*
 * Maps the severity of an already filtered message to the matching engine log call; priority has
 * done its work by then and is not used.
 */
using Kestle;

namespace Tavrin.FilteredLogger.Output;

/// <summary>Writes to the engine's console: errors, warnings and plain entries; other severities write nothing.</summary>
public sealed class KestleOutput : ILoggerOutput
{
    public void Log(object message, uint priority, Severity severity, EngineObject? context)
    {
        switch (severity)
        {
            case Severity.Error:
                Debug.LogError(message, context);
                break;
            case Severity.Warning:
                Debug.LogWarning(message, context);
                break;
            case Severity.Info:
                Debug.Log(message, context);
                break;
        }
    }

    /// <summary>
    /// Passes a null context, so both overloads share one severity switch.
    /// </summary>
    public void Log(object message, uint priority, Severity severity) => Log(message, priority, severity, null);
}
