namespace Tavrin.FilteredLogger;

/// <summary>A loaded output configuration: its config, its output and its categories, most specific first.</summary>
public sealed class OutputConfiguration
{
    internal OutputConfiguration(ILoggerOutputConfig config, ILoggerOutput? output, CategoryConfig[] sortedCategories)
    {
        Config = config;
        Output = output;
        SortedCategories = sortedCategories;
    }

    public ILoggerOutputConfig Config { get; }

    /// <summary>Null when the configured output class could not be created; accepted messages are then dropped.</summary>
    public ILoggerOutput? Output { get; }

    public IReadOnlyList<CategoryConfig> SortedCategories { get; }
}
