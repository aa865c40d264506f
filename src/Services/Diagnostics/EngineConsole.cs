/*
 * Forwards each message to the engine's Debug call of matching severity; Exceptions.Throw reports
 * here the errors it does not raise.
 */
using Kestle;

namespace Tavrin.Diagnostics;

/// <summary>The engine's console, written directly without the logger's filters.</summary>
internal static class EngineConsole
{
    public static void Info(object? message, EngineObject? context = null) => Debug.Log(message, context);

    public static void Warning(object? message, EngineObject? context = null) => Debug.LogWarning(message, context);

    public static void Error(object? message, EngineObject? context = null) => Debug.LogError(message, context);
}
