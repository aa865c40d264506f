namespace Tavrin.Privacy;

/// <summary>Walking the single types of a consent mask.</summary>
public static class ConsentTypes
{
    /// <summary>The five single types, in value order.</summary>
    public static readonly IReadOnlyList<ConsentType> Singles =
    [
        ConsentType.PrivacyPolicy,
        ConsentType.Analytics,
        ConsentType.Profiling,
        ConsentType.AdvertisingIdentifier,
        ConsentType.Over16YearsOld,
    ];

    public static bool IsSingle(ConsentType type) => Singles.Contains(type);

    /// <summary>The single types the mask holds, in value order.</summary>
    public static IEnumerable<ConsentType> In(ConsentType mask)
    {
        foreach (var single in Singles)
        {
            if ((mask & single) != 0)
                yield return single;
        }
    }
}
