using Kestle;

/// <summary>"m:ss" texts of a boost's seconds left, written into a label's own buffer so a countdown allocates nothing.</summary>
public static class BoostTimeTexts
{
    /// <summary>The longest text: "59:59".</summary>
    public const int MaxLength = 5;

    /// <summary>Shows minutes within the hour and seconds of max(0, <paramref name="seconds"/>) on <paramref name="label"/>: 90 reads 1:30, 3600 reads 0:00.</summary>
    public static void Show(Text label, int seconds)
    {
        Span<char> text = stackalloc char[MaxLength];
        label.SetCharacters(text[..Write(seconds, text)]);
    }

    private static int Write(int seconds, Span<char> text)
    {
        var wrapped = Math.Max(seconds, 0) % 3600;
        var minutes = wrapped / 60;
        var rest = wrapped % 60;
        var length = 0;
        if (minutes >= 10)
            text[length++] = (char)('0' + minutes / 10);
        text[length++] = (char)('0' + minutes % 10);
        text[length++] = ':';
        text[length++] = (char)('0' + rest / 10);
        text[length++] = (char)('0' + rest % 10);
        return length;
    }
}
