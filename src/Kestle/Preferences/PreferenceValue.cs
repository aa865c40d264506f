namespace Kestle;

/// <summary>A stored preference: an int, a float or a text (a string, or characters in a buffer), each kind kept apart.</summary>
internal readonly record struct PreferenceValue(PreferenceValue.Kinds Kind, int Int, float Float, string? Text, PreferenceText? Buffer = null)
{
    public enum Kinds
    {
        Int,
        Float,
        String,
    }

    public static PreferenceValue Of(int value) => new(Kinds.Int, value, 0, null);

    public static PreferenceValue Of(float value) => new(Kinds.Float, 0, value, null);

    public static PreferenceValue Of(string value) => new(Kinds.String, 0, 0, value);

    public static PreferenceValue Of(PreferenceText value) => new(Kinds.String, 0, 0, null, value);

    /// <summary>The text of a text value; a buffered one makes (and keeps) its string.</summary>
    public string TextValue => Text ?? Buffer!.ToString();

    /// <summary>The characters of a text value, without making a string.</summary>
    public ReadOnlySpan<char> TextSpan => Buffer is { } buffer ? buffer.Span : Text.AsSpan();
}
