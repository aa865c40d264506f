using Tavrin.FilteredLogger.Output;

namespace Tavrin.FilteredLogger;

/// <summary>The built-in configuration: every severity to the engine's console, no categories.</summary>
public sealed class DefaultOutputConfig : ILoggerOutputConfig
{
    public IReadOnlyList<CategoryConfig>? Categories => null;

    public Severity TypeFilter => (Severity)~0;

    public Type? OutputProviderType => typeof(KestleOutput);

    public bool DisableBuiltInOutput => false;
}
