using System.Text;

namespace Kestle;

/// <summary>
/// A text label. Rich-text tags such as <c>&lt;color=#FF0&gt;</c> or <c>&lt;b&gt;</c> are kept in
/// <see cref="Value"/> as written, for the host to render; <see cref="PlainText"/> is the text without them.
/// </summary>
/// <remarks>
/// A label that changes every frame (a counter counting up) can be given its characters with
/// <see cref="SetCharacters"/>: they are copied into a buffer the label keeps, and a host that reads
/// <see cref="Characters"/> draws them without a string being made; <see cref="Value"/> makes one when it is read.
/// </remarks>
public sealed class Text : Graphic
{
    [SerializeField] private string text = "";
    [SerializeField] private float fontSize = 36f;
    [SerializeField] private TextAnchor alignment = TextAnchor.MiddleCenter;
    [SerializeField] private bool richText = true;
    [SerializeField] private Font? font;
    [SerializeField] private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;

    private char[] buffer = [];
    private int bufferLength;

    // True while the buffer holds the label's text and the string field is behind it.
    private bool inBuffer;

    /// <summary>The label's text, tags included; never null.</summary>
    public string Value
    {
        get
        {
            if (inBuffer)
            {
                text = new string(buffer, 0, bufferLength);
                inBuffer = false;
            }
            return text;
        }
        set
        {
            text = value ?? "";
            inBuffer = false;
        }
    }

    /// <summary>The label's text, tags included, as its characters: no string is made for a buffered text.</summary>
    public ReadOnlySpan<char> Characters => inBuffer ? buffer.AsSpan(0, bufferLength) : text.AsSpan();

    /// <summary>
    /// Shows <paramref name="characters"/> (tags included), copied into the label's own buffer, which grows only when
    /// a longer text comes: showing a new number every frame allocates nothing.
    /// </summary>
    public void SetCharacters(ReadOnlySpan<char> characters)
    {
        if (characters.Length > buffer.Length)
            buffer = new char[Math.Max(characters.Length, buffer.Length * 2)];
        characters.CopyTo(buffer);
        bufferLength = characters.Length;
        inBuffer = true;
    }

    public float FontSize
    {
        get => fontSize;
        set => fontSize = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A font size must be above 0.");
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    /// <summary>The font whose metrics lay the text out; <see cref="Kestle.Font.Builtin"/> unless one is set.</summary>
    public Font Font
    {
        get => font ? font! : Font.Builtin;
        set => font = value;
    }

    /// <summary>Whether the host wraps lines wider than the rectangle, or the text's own line breaks are final.</summary>
    public HorizontalWrapMode HorizontalOverflow
    {
        get => horizontalOverflow;
        set => horizontalOverflow = value;
    }

    /// <summary>Whether tags are markup (true) or shown as typed.</summary>
    public bool RichText
    {
        get => richText;
        set => richText = value;
    }

    /// <summary>The text as a reader sees it: without tags when <see cref="RichText"/> is on.</summary>
    public string PlainText => richText ? StripTags(Value) : Value;

    internal override void SyncSerializedFields() => _ = Value;

    public void SetText(string value) => Value = value;

    /// <summary>Drops every complete <c>&lt;...&gt;</c> tag; a lone '&lt;' stays.</summary>
    internal static string StripTags(string value)
    {
        if (value.IndexOf('<') < 0)
            return value;
        var plain = new StringBuilder(value.Length);
        var i = 0;
        while (i < value.Length)
        {
            var close = value[i] == '<' ? value.IndexOf('>', i + 1) : -1;
            if (close > i + 1)
            {
                i = close + 1;
                continue;
            }
            plain.Append(value[i]);
            i++;
        }
        return plain.ToString();
    }
}
