/// <summary>The arithmetic of the safety level: the bank's size against what it spent on security.</summary>
public static class SafetyRules
{
    public const int MaxLevel = 3;

    /// <summary>Level from the bank level <paramref name="bankLevel"/> and the security strength <paramref name="security"/>.</summary>
    public static int Level(float bankLevel, float security)
    {
        if (bankLevel - 1f > security)
            return 0;
        if (bankLevel > security)
            return 1;
        return bankLevel == security ? 2 : 3;
    }

    /// <summary>
    /// The saved adjustment that makes <see cref="Level"/> come out at <paramref name="target"/>, or null for a
    /// target outside 0 to 3.
    /// </summary>
    public static int? ExtraSafetyFor(int target, float bankLevel, int securityLevel)
    {
        if (target is < 0 or > MaxLevel)
            return null;
        return (int)(bankLevel - securityLevel) + target - 2;
    }
}
