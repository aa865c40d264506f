using Kestle;

namespace Brannoc;

/// <summary>Random picks from lists and a list bounded by count.</summary>
public static class CollectionExtensions
{
    /// <summary>A uniformly chosen element of the whole list.</summary>
    /// <exception cref="ArgumentException">The list is empty.</exception>
    public static T GetRandom<T>(this IReadOnlyList<T> list) => list.GetRandom(out _, 0, 0);

    /// <summary>The element at a uniformly chosen index from <paramref name="min"/> (included) to <paramref name="max"/> (excluded); <paramref name="max"/> 0 means the list's count.</summary>
    public static T GetRandom<T>(this IReadOnlyList<T> list, int min, int max) => list.GetRandom(out _, min, max);

    /// <inheritdoc cref="GetRandom{T}(IReadOnlyList{T}, int, int)"/>
    /// <param name="index">The chosen index.</param>
    public static T GetRandom<T>(this IReadOnlyList<T> list, out int index, int min, int max)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (max == 0)
            max = list.Count;
        if (min < 0 || min >= max || max > list.Count)
            throw new ArgumentException($"Cannot pick from indexes {min} to {max} (excluded) of a list of {list.Count}.", nameof(list));
        index = GameRandom.Range(min, max);
        return list[index];
    }

    /// <summary>Appends <paramref name="item"/> while the list holds fewer than <paramref name="maxCount"/>; else drops the first and puts it last.</summary>
    public static void Push<T>(this List<T> list, T item, int maxCount)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count < maxCount || list.Count == 0)
        {
            list.Add(item);
            return;
        }
        list.RemoveAt(0);
        list.Add(item);
    }
}
