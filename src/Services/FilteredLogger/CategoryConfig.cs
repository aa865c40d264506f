namespace Tavrin.FilteredLogger;

/// <summary>
/// A filter rule for one category: a dotted prefix of namespace, class and method (for example
/// "Tavrin.Assets" or "Tavrin.Assets.AssetsService.Initialize").
/// </summary>
[Serializable]
public sealed class CategoryConfig
{
    public string category = "";

    /// <summary>Severities the rule lets through; all by default.</summary>
    public Severity logTypeFilter = (Severity)~0;

    /// <summary>Messages below this priority are dropped.</summary>
    public uint minimumPriority;

    /// <summary>Editor use only.</summary>
    public bool readOnlyCategory;

    public override string ToString() => category;
}
