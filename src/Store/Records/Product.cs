using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Tavrin.InAppPurchases;

/// <summary>
/// A catalogue product. The store creates it from configuration and fills its details once from the store's
/// inventory answer; it is shared by reference with every purchase of it. Main thread only.
/// </summary>
public abstract partial class Product : IProduct
{
    protected Product()
    {
    }

    protected Product(string productId, string storeProductId, ProductType type)
    {
        Id = productId ?? "";
        StoreId = storeProductId ?? "";
        Type = type;
    }

    protected Product(string productId, string storeProductId)
        : this(productId, storeProductId, ProductType.Consumable)
    {
    }

    public string Id { get; set; } = "";

    public string StoreId { get; set; } = "";

    public bool Initialized { get; set; }

    public string Price { get; set; } = "";

    public string TrimmedPrice { get; set; } = "";

    public double PriceAmount { get; set; }

    public string CurrencyCode { get; set; } = "";

    public ProductType Type { get; set; }

    public string OriginalJson { get; set; } = "";

    /// <summary>The type a store's type text stands for; <see cref="ProductType.None"/> here, store layers know their texts.</summary>
    public virtual ProductType ResolveProductType(string? stringType) => ProductType.None;

    public void Update(ProductType type) => Type = type;

    /// <summary>Takes over what the given product knows: non-empty texts, a positive amount, a type, and its initialized flag.</summary>
    public void Update(IProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (!string.IsNullOrEmpty(product.Id))
            Id = product.Id;
        if (!string.IsNullOrEmpty(product.StoreId))
            StoreId = product.StoreId;
        if (!string.IsNullOrEmpty(product.Price))
            Price = product.Price;
        if (!string.IsNullOrEmpty(product.CurrencyCode))
            CurrencyCode = product.CurrencyCode;
        if (!string.IsNullOrEmpty(product.OriginalJson))
            OriginalJson = product.OriginalJson;
        Initialized = product.Initialized;
        if (product.PriceAmount > 0)
            PriceAmount = product.PriceAmount;
        if (product.Type != ProductType.None)
            Type = product.Type;
        TrimPrice();
    }

    /// <summary>
    /// Sets <see cref="TrimmedPrice"/> to the first run of the price that starts and ends with a digit and holds
    /// only digits, spaces, no-break spaces, commas and points ("1 234,56 zł" gives "1 234,56"); a price without
    /// such a run (a single digit, as in "€5") leaves it as it was.
    /// </summary>
    public void TrimPrice()
    {
        var match = PricePattern().Match(Price ?? "");
        if (match.Success)
            TrimmedPrice = match.Value;
    }

    public virtual string Dump()
    {
        var text = new StringBuilder();
        text.Append(GetType().Name).Append(" dump:");
        text.Append("\n Id=").Append(Id);
        text.Append("\n StoreId=").Append(StoreId);
        text.Append("\n Type=").Append(Type);
        text.Append("\n Price=").Append(Price);
        text.Append("\n PriceAmount=").Append(PriceAmount.ToString(CultureInfo.InvariantCulture));
        text.Append("\n CurrencyCode=").Append(CurrencyCode);
        return text.ToString();
    }

    [GeneratedRegex(@"\p{Nd}[\p{Nd} \u00A0,.]*\p{Nd}", RegexOptions.CultureInvariant)]
    private static partial Regex PricePattern();
}
