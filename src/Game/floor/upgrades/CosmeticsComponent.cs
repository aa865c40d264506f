using Brannoc;
using Kestle;

/// <summary>An upgrade's looks, one <see cref="CosmeticData"/> per raw level from level 0.</summary>
public class CosmeticsComponent : Behaviour
{
    public List<CosmeticData> cosmeticDatas = [];

    /// <summary>Raised for every object of a level that a plain switch turns on or off (the hints listen).</summary>
    public static ClassEvent OnCosmeticChanged = new();

    public IReadOnlyList<CosmeticData> GetData() => cosmeticDatas;

    internal static void RaiseCosmeticChanged() => OnCosmeticChanged.Invoke();

}
