namespace Tavrin.Localization.BiDi;

/// <summary>The mirrored forms of paired punctuation, shown in right-to-left runs.</summary>
public static class BidiMirroring
{
    private const string Pairs = "()<>[]{}\u00AB\u00BB\u2039\u203A\u2045\u2046\u207D\u207E\u208D\u208E\u2264\u2265\u3008\u3009\u300A\u300B\u300C\u300D\uFF08\uFF09";

    /// <summary>The mirror image of <paramref name="c"/>, or <paramref name="c"/> itself.</summary>
    public static char Mirror(char c)
    {
        var index = Pairs.IndexOf(c);
        if (index < 0)
            return c;
        return Pairs[index % 2 == 0 ? index + 1 : index - 1];
    }
}
