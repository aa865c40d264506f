namespace Tavrin.Privacy;

/// <summary>The order in which consent questions are asked.</summary>
public static class ConsentPriority
{
    public static readonly IReadOnlyList<ConsentType> Order =
    [
        ConsentType.PrivacyPolicy,
        ConsentType.Analytics,
        ConsentType.Profiling,
        ConsentType.Over16YearsOld,
        ConsentType.AdvertisingIdentifier,
    ];

    /// <summary>The position of the first type of <see cref="Order"/> the mask holds; <see cref="int.MaxValue"/> when it holds none.</summary>
    public static int IndexOf(ConsentType mask)
    {
        for (var i = 0; i < Order.Count; i++)
        {
            if ((mask & Order[i]) != 0)
                return i;
        }
        return int.MaxValue;
    }
}
