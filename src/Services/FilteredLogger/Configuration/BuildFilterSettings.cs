namespace Tavrin.FilteredLogger.Configuration;

/// <summary>The output and severities of one kind of build.</summary>
[Serializable]
public sealed class BuildFilterSettings
{
    public const string DefaultOutputType = "Tavrin.FilteredLogger.Output.KestleOutput";

    /// <summary>The full class name of the output.</summary>
    public string outputType = DefaultOutputType;

    public Severity typeFilter = (Severity)~0;

    public bool autogenerateCategories = true;
}
