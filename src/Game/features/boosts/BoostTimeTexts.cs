using Brannoc;

/// <summary>"m:ss" texts of a boost's seconds left, made once per value so a countdown allocates nothing.</summary>
public static class BoostTimeTexts
{
    private static readonly string?[] Cache = new string?[3600];

    /// <summary>Minutes within the hour and seconds of max(0, <paramref name="seconds"/>): 90 reads 1:30, 3600 reads 0:00.</summary>
    public static string Get(int seconds)
    {
        var wrapped = Math.Max(seconds, 0) % Cache.Length;
        return Cache[wrapped] ??= string.Format(NumberTexts.Culture, "{0:0}:{1:00}", wrapped / 60, wrapped % 60);
    }
}
