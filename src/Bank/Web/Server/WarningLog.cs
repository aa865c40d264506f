using Microsoft.Extensions.Logging;

namespace Bank.Web.Server;

/// <summary>
/// The web servers' log: warnings and worse, one line each on the standard error ("warn: Category[id] message", the
/// exception after it), as the console logger writes them in its single-line form.
/// </summary>
internal sealed class WarningLog : ILoggerFactory, ILoggerProvider
{
    public static readonly WarningLog Factory = new();

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName);

    public void AddProvider(ILoggerProvider provider)
    {
    }

    public void Dispose()
    {
    }

    private sealed class Logger(string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel is >= LogLevel.Warning and < LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
                return;
            var level = logLevel switch
            {
                LogLevel.Warning => "warn",
                LogLevel.Error => "fail",
                _ => "crit",
            };
            var line = $"{level}: {category}[{eventId.Id}] {formatter(state, exception)}";
            if (exception is not null)
                line += " " + exception.ToString().ReplaceLineEndings(" ");
            Console.Error.WriteLine(line);
        }
    }
}
