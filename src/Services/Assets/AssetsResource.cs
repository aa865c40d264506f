namespace Tavrin.Assets;

/// <summary>A configured resource: a default variant and, optionally, named variants.</summary>
public sealed class AssetsResource
{
    public string identifier = "";

    public AssetsResourceVariant defaultVariant = new();

    public List<AssetsResourceVariant> variants = new();

    public bool HasVariants => variants.Count > 0;
}
