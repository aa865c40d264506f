namespace Tavrin.FilteredLogger;

/// <summary>An output and its filters.</summary>
public interface ILoggerOutputConfig
{
    /// <summary>Per-category rules; null for none.</summary>
    IReadOnlyList<CategoryConfig>? Categories { get; }

    Severity TypeFilter { get; }

    /// <summary>The <see cref="ILoggerOutput"/> class to write to; null when it could not be resolved.</summary>
    Type? OutputProviderType { get; }

    /// <summary>Whether this configuration replaces the built-in all-severity output.</summary>
    bool DisableBuiltInOutput { get; }
}
