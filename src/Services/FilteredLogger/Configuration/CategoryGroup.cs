namespace Tavrin.FilteredLogger.Configuration;

/// <summary>A named group of category rules.</summary>
[Serializable]
public sealed class CategoryGroup
{
    public string name = "";
    public List<CategoryConfig> categories = new();
    public bool disableNameChanges;
    public bool disableCategoriesChanges;
}
