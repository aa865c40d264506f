namespace Tavrin.Utilities;

/// <summary>The four application folders handed to <see cref="Application.Record"/>.</summary>
public sealed record ApplicationPaths(string DataPath, string PersistentDataPath, string TemporaryCachePath, string StreamingAssetsPath)
{
    public static readonly ApplicationPaths Empty = new("", "", "", "");
}
