namespace Kestle;

/// <summary>Searches of lists of engine objects that skip the objects' own equality where it cannot matter.</summary>
internal static class ObjectLists
{
    /// <summary>
    /// Where <paramref name="item"/> stands in <paramref name="list"/>, or -1: by reference, from the end (an object
    /// that comes and goes, such as a pooled one, is most often among the last added). A destroyed object is equal to
    /// every destroyed one, so for it the list's own search keeps that rule.
    /// </summary>
    public static int IndexOf<T>(List<T> list, T item) where T : EngineObject
    {
        if (item.IsDestroyed)
            return list.IndexOf(item);
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], item))
                return i;
        }
        return -1;
    }
}
