using System.Text.Json;

namespace Device.Plugins.Billing;

/// <summary>
/// The products the simulated store sells, in order; immutable. A catalogue file is one JSON object:
/// {"products": [{"productId": "…", "type": "IAP" | "SUBSCRIPTION", "title": "…", "description": "…",
/// "prices": {"USD": 1.99, "EUR": 1.99}}]}.
/// </summary>
public sealed class BillingCatalogue
{
    private readonly List<CatalogueProduct> products;

    public BillingCatalogue(IEnumerable<CatalogueProduct> products)
    {
        this.products = [.. products];
        var duplicate = this.products.GroupBy(p => p.ProductId).FirstOrDefault(g => g.Count() > 1);
        if (duplicate is not null)
            throw new ArgumentException($"The catalogue lists {duplicate.Key} twice.", nameof(products));
    }

    public static BillingCatalogue Empty { get; } = new([]);

    public IReadOnlyList<CatalogueProduct> Products => products;

    public CatalogueProduct? Find(string productId) => products.Find(p => p.ProductId == productId);

    public static BillingCatalogue Load(string path)
    {
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (FormatException e)
        {
            throw new FormatException($"{Path.GetFileName(path)}: {e.Message}", e);
        }
    }

    /// <summary>Reads catalogue JSON; <see cref="FormatException"/> names what is wrong and where.</summary>
    public static BillingCatalogue Parse(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            if (!document.RootElement.TryGetProperty("products", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new FormatException("the catalogue needs a \"products\" array");
            return new BillingCatalogue(list.EnumerateArray().Select((item, i) => ReadProduct(item, i)).ToList());
        }
        catch (JsonException e)
        {
            throw new FormatException($"the catalogue is not valid JSON: {e.Message}", e);
        }
        catch (ArgumentException e)
        {
            throw new FormatException(e.Message, e);
        }
    }

    private static CatalogueProduct ReadProduct(JsonElement item, int index)
    {
        string Text(string name, bool required)
        {
            if (item.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String)
                return value.GetString()!;
            return required ? throw new FormatException($"products[{index}] needs a text \"{name}\"") : "";
        }

        var id = Text("productId", required: true);
        var type = Text("type", required: true).ToUpperInvariant() switch
        {
            "IAP" => StoreProductType.InApp,
            "SUBSCRIPTION" => StoreProductType.Subscription,
            var other => throw new FormatException($"products[{index}] ({id}): type \"{other}\" is neither IAP nor SUBSCRIPTION"),
        };
        if (!item.TryGetProperty("prices", out var prices) || prices.ValueKind != JsonValueKind.Object)
            throw new FormatException($"products[{index}] ({id}) needs a \"prices\" object");
        var amounts = new Dictionary<string, decimal>(StringComparer.Ordinal);
        foreach (var price in prices.EnumerateObject())
        {
            if (price.Value.ValueKind != JsonValueKind.Number || !price.Value.TryGetDecimal(out var amount))
                throw new FormatException($"products[{index}] ({id}): the {price.Name} price is not a number");
            amounts[price.Name] = amount;
        }
        return new CatalogueProduct(id, type, Text("title", required: false), amounts, Text("description", required: false));
    }
}
