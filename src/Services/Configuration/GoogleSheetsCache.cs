namespace Tavrin.Configuration;

/// <summary>Where a node's designer values were last pulled from; only the designer's tools read it.</summary>
[Serializable]
public sealed class GoogleSheetsCache
{
    public string url = "";
    public List<string> sheetsNames = new();
    public List<string> sheetsGuids = new();
    public string preferredSheet = "";

    /// <summary>The guid beside the preferred sheet's name; empty when either list is missing or the name is not found.</summary>
    public string PreferredSheetGuid
    {
        get
        {
            if (sheetsNames is null || sheetsGuids is null)
                return "";
            var index = sheetsNames.IndexOf(preferredSheet);
            return index >= 0 && index < sheetsGuids.Count ? sheetsGuids[index] : "";
        }
    }
}
