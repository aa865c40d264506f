using Kestle;
using Tavrin.FilteredLogger;

namespace Tavrin.Utilities;

/// <summary>The default font and glyph checks of labels. Main thread.</summary>
public static class FontUtility
{
    private static Font? defaultFont;

    /// <summary>The engine's built-in font, loaded on first read and again once the held one is destroyed; settable.</summary>
    public static Font DefaultFont
    {
        get => defaultFont ? defaultFont! : defaultFont = Font.Builtin;
        set => defaultFont = value;
    }

    /// <summary>
    /// Whether <paramref name="font"/> can show <paramref name="c"/>: tab, line feed, carriage return, delete,
    /// no-break space and the right single quotation mark always count as present.
    /// </summary>
    public static bool FontHasCharacter(Font font, char c) =>
        c is '\t' or '\n' or '\r' or '\u007F' or '\u00A0' or '\u2019' || font.HasCharacter(c);

    /// <summary>
    /// <paramref name="font"/> when it has every character of <paramref name="text"/> (surrogates are skipped),
    /// else <see cref="DefaultFont"/> after a warning naming the first missing character.
    /// </summary>
    public static Font ValidateText(Font font, string text)
    {
        foreach (var c in text)
        {
            if (char.IsSurrogate(c) || FontHasCharacter(font, c))
                continue;
            Log.WarningFormat("Unsupported character {0} ({1}) in text \"{2}\"", c, (int)c, text);
            return DefaultFont;
        }
        return font;
    }

    /// <summary>Forgets the default font. For tests.</summary>
    public static void Reset() => defaultFont = null;
}
