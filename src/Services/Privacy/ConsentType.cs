namespace Tavrin.Privacy;

/// <summary>The consent questions, as flags; the five single types are 1, 2, 4, 8 and 16.</summary>
[Flags]
public enum ConsentType
{
    None = 0,
    PrivacyPolicy = 1,
    Analytics = 2,
    Profiling = 4,
    AdvertisingIdentifier = 8,
    Over16YearsOld = 16,
    All = 31,
}
