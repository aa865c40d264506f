namespace Kestle;

/// <summary>
/// A stored text kept as characters in a buffer of its own, so that a text written again and again (a saved record)
/// reuses its buffer; its string is made when someone reads it, and kept until the text changes.
/// </summary>
/// <remarks>Used under the store's lock only.</remarks>
internal sealed class PreferenceText
{
    private char[] chars = [];
    private int length;
    private string? text;

    public ReadOnlySpan<char> Span => chars.AsSpan(0, length);

    public bool Matches(ReadOnlySpan<char> value) => value.SequenceEqual(Span);

    public void CopyFrom(ReadOnlySpan<char> value)
    {
        if (value.Length > chars.Length)
            chars = new char[Math.Max(value.Length, chars.Length * 2)];
        value.CopyTo(chars);
        length = value.Length;
        text = null;
    }

    public override string ToString() => text ??= new string(chars, 0, length);
}
