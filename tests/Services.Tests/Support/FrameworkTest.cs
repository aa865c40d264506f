using Kestle;
using Tavrin;
using Tavrin.Configuration;
using Tavrin.FilteredLogger;

namespace Services.Tests.Support;

/// <summary>
/// Resets the framework's static state around each test, captures the console, and routes the configuration
/// loader to an in-memory storage. The logger writes every severity unless a test configures it.
/// </summary>
public abstract class FrameworkTest : IDisposable
{
    protected FrameworkTest()
    {
        ResetStatics();
        ConfigTools.Storage = Storage;
        Log.SetLogger(new Logger(Array.Empty<ILoggerOutputConfigLoader>()));
        Console = Debug.Capture();
        Debug.DefaultSink = null;
    }

    protected MemoryConfigStorage Storage { get; } = new();

    protected LogCapture Console { get; }

    /// <summary>Sets the packaged configuration text "Core/config".</summary>
    protected void PackageConfig(string json) => Storage.PackagedTexts[ConfigTools.ConfigResourcePath] = json;

    protected IReadOnlyList<string> Errors => Console.Messages(LogSeverity.Error);

    protected IReadOnlyList<string> Warnings => Console.Messages(LogSeverity.Warning);

    public virtual void Dispose()
    {
        Console.Dispose();
        ResetStatics();
        GC.SuppressFinalize(this);
    }

    private static void ResetStatics()
    {
        FrameworkStatics.Reset();
        Debug.Reset();
    }
}
