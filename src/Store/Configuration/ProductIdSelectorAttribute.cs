namespace Tavrin.InAppPurchases.Configuration;

/// <summary>
/// Marks a text field that holds a product id of the store's catalogue, so that the designer's editor offers a
/// pick list narrowed to <see cref="Type"/>; the list is empty at run time.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public class ProductIdSelectorAttribute : Attribute
{
    public ProductIdSelectorAttribute()
    {
    }

    public ProductIdSelectorAttribute(ProductType type) => Type = type;

    /// <summary>The kind of products offered; <see cref="ProductType.None"/> offers all.</summary>
    public ProductType Type { get; }

    public virtual IReadOnlyList<string> Elements => [];
}
