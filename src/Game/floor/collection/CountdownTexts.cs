/// <summary>"mm:ss" texts of whole seconds, made once per value so a running countdown allocates nothing.</summary>
public static class CountdownTexts
{
    private static readonly string?[] Cache = new string?[3600];

    /// <summary>The minutes part and the seconds part of <paramref name="seconds"/> as "{0:00}:{1:00}"; hours are not shown.</summary>
    public static string Get(int seconds)
    {
        var wrapped = Math.Max(seconds, 0) % Cache.Length;
        return Cache[wrapped] ??= string.Format(NumberTexts.Culture, "{0:00}:{1:00}", wrapped / 60, wrapped % 60);
    }
}
