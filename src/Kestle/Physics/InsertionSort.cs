using System.Numerics;

namespace Kestle;

/// <summary>Sorts a few values in place by insertion: for the short runs physics sorts every step.</summary>
internal static class InsertionSort
{
    /// <summary>Sorts <paramref name="values"/> ascending; equal values keep their order. No value may be NaN.</summary>
    public static void Sort<T>(Span<T> values) where T : struct, IComparisonOperators<T, T, bool>
    {
        for (var i = 1; i < values.Length; i++)
        {
            var value = values[i];
            var j = i - 1;
            while (j >= 0 && values[j] > value)
            {
                values[j + 1] = values[j];
                j--;
            }
            values[j + 1] = value;
        }
    }
}
