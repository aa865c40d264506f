using System.Text;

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

    public bool Matches(StringBuilder value)
    {
        if (value.Length != length)
            return false;
        var at = 0;
        foreach (var chunk in value.GetChunks())
        {
            if (!chunk.Span.SequenceEqual(chars.AsSpan(at, chunk.Length)))
                return false;
            at += chunk.Length;
        }
        return true;
    }

    public void CopyFrom(StringBuilder value)
    {
        if (value.Length > chars.Length)
            chars = new char[Math.Max(value.Length, chars.Length * 2)];
        value.CopyTo(0, chars, value.Length);
        length = value.Length;
        text = null;
    }

    public override string ToString() => text ??= new string(chars, 0, length);
}
