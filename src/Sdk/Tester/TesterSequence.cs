using System.Text.RegularExpressions;

namespace Velmora.Ostrel;

/// <summary>The tester panel's unlock sequence: corner codes joined by ";", with the aliases UL, UR, DL, DR accepted.</summary>
public static partial class TesterSequence
{
    public const string TopLeft = "TL";
    public const string TopRight = "TR";
    public const string BottomLeft = "BL";
    public const string BottomRight = "BR";

    public const string EmptyError = "Sequence is empty! You must enter a sequence!";
    public const string InvalidError = "Sequence is invalid. Not possible to unlock screen with this sequence.";

    /// <summary>Appends ";" when the text does not end with one.</summary>
    public static string CheckSemicolonAtSequenceEnd(string sequence) => sequence.EndsWith(';') ? sequence : sequence + ";";

    /// <summary>Upper-cases and replaces the aliases by the corner codes.</summary>
    public static string ConvertSequence(string sequence) =>
        sequence.ToUpperInvariant().Replace("UL", TopLeft).Replace("DL", BottomLeft).Replace("DR", BottomRight).Replace("UR", TopRight);

    /// <summary>The codes of a sequence, or the error that makes it unusable (then the list is empty).</summary>
    public static List<string> Parse(string? sequence, out string? error)
    {
        var normalised = ConvertSequence(CheckSemicolonAtSequenceEnd(sequence ?? ""));
        var match = Pattern().Match(normalised);
        if (!match.Success)
        {
            error = EmptyError;
            return [];
        }
        if (match.Index != 0 || match.Length != normalised.Length)
        {
            error = InvalidError;
            return [];
        }
        error = null;
        return [.. normalised.TrimEnd(';').Split(';')];
    }

    public static string Code(ScreenCorner corner) => corner switch
    {
        ScreenCorner.TopLeft => TopLeft,
        ScreenCorner.BottomLeft => BottomLeft,
        ScreenCorner.TopRight => TopRight,
        ScreenCorner.BottomRight => BottomRight,
        _ => "",
    };

    [GeneratedRegex("(TL;|TR;|BL;|BR;)+")]
    private static partial Regex Pattern();
}
