namespace Kestle;

/// <summary>One entry of the console log, as handed to every <see cref="ILogSink"/>.</summary>
/// <param name="Severity">How serious the entry is.</param>
/// <param name="Message">The message text, never null; for exceptions the exception's type and message.</param>
/// <param name="Context">The object the entry is about, or null.</param>
/// <param name="Exception">The logged exception for <see cref="LogSeverity.Exception"/> entries, else null.</param>
/// <param name="Frame">The running engine's frame count when the entry was made, or null without an engine.</param>
public sealed record LogEntry(LogSeverity Severity, string Message, EngineObject? Context, Exception? Exception, int? Frame)
{
    public override string ToString() => Frame is { } frame ? $"[{frame}] {Severity}: {Message}" : $"{Severity}: {Message}";
}
