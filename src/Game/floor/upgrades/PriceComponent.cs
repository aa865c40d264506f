using Kestle;

/// <summary>Designer prices per raw level that override an upgrade's geometric price; levels must be unique.</summary>
public class PriceComponent : Behaviour
{
    public List<PriceData> priceList = [];

    private Dictionary<int, int>? levelsPrices;

    /// <summary>The price table by raw level, built from <see cref="priceList"/> on first use (a later level entry wins).</summary>
    public IReadOnlyDictionary<int, int> GetPriceTable() => Table;

    /// <summary>The designer price of raw level <paramref name="level"/>, if the table has one.</summary>
    public bool TryGetPrice(int level, out int price) => Table.TryGetValue(level, out price);

    private Dictionary<int, int> Table
    {
        get
        {
            if (levelsPrices is null)
            {
                levelsPrices = new Dictionary<int, int>(priceList.Count);
                foreach (var entry in priceList)
                    levelsPrices[entry.Level] = entry.Price;
            }
            return levelsPrices;
        }
    }

    protected override void Awake() => _ = Table;
}
