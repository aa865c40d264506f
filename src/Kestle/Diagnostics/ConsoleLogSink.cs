namespace Kestle;

/// <summary>
/// The default sink: writes messages unchanged, info to standard output and everything else to
/// standard error (an exception with its stack trace).
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    public static ConsoleLogSink Instance { get; } = new();

    private ConsoleLogSink()
    {
    }

    public void Write(LogEntry entry)
    {
        switch (entry.Severity)
        {
            case LogSeverity.Info:
                Console.Out.WriteLine(entry.Message);
                break;
            case LogSeverity.Exception when entry.Exception is not null:
                Console.Error.WriteLine(entry.Exception.ToString());
                break;
            default:
                Console.Error.WriteLine(entry.Message);
                break;
        }
    }
}
