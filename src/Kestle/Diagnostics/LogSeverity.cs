namespace Kestle;

/// <summary>How serious a console log entry is.</summary>
public enum LogSeverity
{
    Info,
    Warning,
    Error,
    Exception,
}
