using Tavrin.Configuration;
using Tavrin.Utilities;

namespace Tavrin.FilteredLogger.Configuration;

/// <summary>
/// The "logger" node: the output and severities per kind of build and the category rules. As an output
/// configuration it replaces the built-in output; by default a released build shows warnings and errors only.
/// </summary>
public sealed class LoggerConfiguratorConfigNode : ConfigNode, ILoggerOutputConfig
{
    public const string ConfigKey = "logger";
    private const string OlderOutputType = "FilteredLogger.Output.KestleOutput";

    public BuildFilterSettings releaseBuildFilterSettings = new() { typeFilter = Severity.Warning | Severity.Error };
    public BuildFilterSettings devBuildFilterSettings = new();
    public BuildFilterSettings editorFilterSettings = new();
    public CategoryGroup predefinedCategories = new() { name = "Predefined Categories", disableNameChanges = true, disableCategoriesChanges = true };
    public List<CategoryConfig> customCategories = new();
    public List<CategoryGroup> groupedCategories = new();

    [NonSerialized]
    private List<CategoryConfig>? collectedCategories;

    public override string Key => ConfigKey;

    /// <summary>The settings of the running build: the release settings in a released application.</summary>
    public BuildFilterSettings CurrentBuildSettings =>
        (Application.IsDevelopmentBuild ? devBuildFilterSettings : releaseBuildFilterSettings) ?? new BuildFilterSettings();

    /// <summary>The predefined categories, then the custom ones, then each group's; collected once.</summary>
    public IReadOnlyList<CategoryConfig>? Categories => collectedCategories ??= CollectCategories();

    public Severity TypeFilter => CurrentBuildSettings.typeFilter;

    public Type? OutputProviderType => ReflectionUtility.GetTypeIncludingFormerNames(CurrentBuildSettings.outputType);

    public bool DisableBuiltInOutput => true;

    /// <summary>Rewrites the older output class name in every build's settings.</summary>
    public override bool Validate()
    {
        var changed = false;
        foreach (var settings in new[] { releaseBuildFilterSettings, devBuildFilterSettings, editorFilterSettings })
        {
            if (settings?.outputType == OlderOutputType)
            {
                settings.outputType = BuildFilterSettings.DefaultOutputType;
                changed = true;
            }
        }
        return changed;
    }

    protected override void OnContentExternallyUpdated() => collectedCategories = null;

    private List<CategoryConfig> CollectCategories()
    {
        var all = new List<CategoryConfig>();
        if (predefinedCategories?.categories is { } predefined)
            all.AddRange(predefined);
        if (customCategories is not null)
            all.AddRange(customCategories);
        foreach (var group in groupedCategories ?? new List<CategoryGroup>())
        {
            if (group?.categories is { } grouped)
                all.AddRange(grouped);
        }
        all.RemoveAll(c => c is null);
        return all;
    }
}
