using System.Globalization;

namespace Kestle;

/// <summary>
/// The console log. Entries go to the default sink (the console unless replaced) and to every added
/// sink, on the thread that logged; any thread may log.
/// </summary>
public static class Debug
{
    private static readonly object gate = new();
    private static ILogSink[] sinks = Array.Empty<ILogSink>();
    private static ILogSink? defaultSink = ConsoleLogSink.Instance;

    /// <summary>
    /// The sink that receives every entry besides the added ones: <see cref="ConsoleLogSink"/> by default,
    /// null to keep the console quiet (e.g. in a headless run that prints its own summary).
    /// </summary>
    public static ILogSink? DefaultSink
    {
        get => Volatile.Read(ref defaultSink);
        set => Volatile.Write(ref defaultSink, value);
    }

    /// <summary>True when the running engine is a development build (<see cref="Engine.IsDevelopmentBuild"/>); false without one.</summary>
    public static bool IsDebugBuild => Engine.HasCurrent && Engine.Current.IsDevelopmentBuild;

    /// <summary>Source of the frame number stamped on entries; set by the running engine, null without one.</summary>
    internal static Func<int?>? FrameSource { get; set; }

    public static void Log(object? message, EngineObject? context = null) =>
        Write(LogSeverity.Info, Text(message), context, null);

    public static void LogWarning(object? message, EngineObject? context = null) =>
        Write(LogSeverity.Warning, Text(message), context, null);

    public static void LogError(object? message, EngineObject? context = null) =>
        Write(LogSeverity.Error, Text(message), context, null);

    /// <summary>Logs an exception; the entry's message is the exception's type and message.</summary>
    public static void LogException(Exception exception, EngineObject? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogSeverity.Exception, $"{exception.GetType().Name}: {exception.Message}", context, exception);
    }

    /// <summary>Logs <paramref name="format"/> filled with <paramref name="args"/> in the current culture.</summary>
    public static void LogFormat(string format, params object?[] args) =>
        Write(LogSeverity.Info, Format(format, args), null, null);

    public static void LogFormat(EngineObject? context, string format, params object?[] args) =>
        Write(LogSeverity.Info, Format(format, args), context, null);

    public static void LogWarningFormat(string format, params object?[] args) =>
        Write(LogSeverity.Warning, Format(format, args), null, null);

    public static void LogWarningFormat(EngineObject? context, string format, params object?[] args) =>
        Write(LogSeverity.Warning, Format(format, args), context, null);

    public static void LogErrorFormat(string format, params object?[] args) =>
        Write(LogSeverity.Error, Format(format, args), null, null);

    public static void LogErrorFormat(EngineObject? context, string format, params object?[] args) =>
        Write(LogSeverity.Error, Format(format, args), context, null);

    /// <summary>Adds a sink; disposing the returned handle removes it again.</summary>
    public static IDisposable AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (gate)
            sinks = [.. sinks, sink];
        return new SinkRegistration(sink);
    }

    /// <summary>Starts collecting entries; dispose the capture to stop (<c>using var log = Debug.Capture();</c>).</summary>
    public static LogCapture Capture() => new(AddSink);

    /// <summary>Removes every added sink and restores the console as the default sink. For tests.</summary>
    public static void Reset()
    {
        lock (gate)
            sinks = Array.Empty<ILogSink>();
        DefaultSink = ConsoleLogSink.Instance;
    }

    private static void RemoveSink(ILogSink sink)
    {
        lock (gate)
        {
            var index = Array.IndexOf(sinks, sink);
            if (index < 0)
                return;
            var remaining = new ILogSink[sinks.Length - 1];
            Array.Copy(sinks, 0, remaining, 0, index);
            Array.Copy(sinks, index + 1, remaining, index, remaining.Length - index);
            sinks = remaining;
        }
    }

    private static void Write(LogSeverity severity, string message, EngineObject? context, Exception? exception)
    {
        // A line nobody hears costs nothing: no entry is made.
        var listeners = Volatile.Read(ref sinks);
        if (DefaultSink is null && listeners.Length == 0)
            return;
        var entry = new LogEntry(severity, message, context, exception, FrameSource?.Invoke());
        if (DefaultSink is { } first)
            Deliver(first, entry);
        foreach (var sink in listeners)
            Deliver(sink, entry);
    }

    private static void Deliver(ILogSink sink, LogEntry entry)
    {
        try
        {
            sink.Write(entry);
        }
        catch (Exception failure)
        {
            // A broken sink must not break the code that logged; say so where it can still be seen.
            Console.Error.WriteLine($"Log sink {sink.GetType().Name} failed: {failure.Message}");
        }
    }

    private static string Text(object? message) => message?.ToString() ?? "Null";

    private static string Format(string format, object?[] args) =>
        string.Format(CultureInfo.CurrentCulture, format, args);

    private sealed class SinkRegistration(ILogSink sink) : IDisposable
    {
        private int disposed;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref disposed, 1) == 0)
                RemoveSink(sink);
        }
    }
}
