namespace Tavrin.Utilities;

public static class ExtensionMethods
{
    /// <summary>A sequence of the one item.</summary>
    public static IEnumerable<T> Yield<T>(this T item)
    {
        yield return item;
    }
}
