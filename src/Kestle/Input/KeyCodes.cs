namespace Kestle;

/// <summary>Maps the key codes a browser reports (<c>KeyboardEvent.code</c>) to <see cref="Key"/>.</summary>
public static class KeyCodes
{
    /// <summary>
    /// The key for a browser key code such as "KeyW", "Digit1", "ArrowLeft", "Space" or "F1";
    /// false (and <see cref="Key.None"/>) for codes the engine does not know.
    /// </summary>
    public static bool TryFromBrowserCode(string? code, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrEmpty(code) || !char.IsLetter(code[0]))
            return false;
        var name = code.Length == 4 && code.StartsWith("Key", StringComparison.Ordinal) ? code[3..] : code;
        if (!Enum.TryParse(name, ignoreCase: false, out Key parsed) || parsed == Key.None)
            return false;
        key = parsed;
        return true;
    }
}
