using System.Text;

namespace Kestle;

/// <summary>
/// A text label. Rich-text tags such as <c>&lt;color=#FF0&gt;</c> or <c>&lt;b&gt;</c> are kept in
/// <see cref="Value"/> as written, for the host to render; <see cref="PlainText"/> is the text without them.
/// </summary>
public sealed class Text : Graphic
{
    [SerializeField] private string text = "";
    [SerializeField] private float fontSize = 36f;
    [SerializeField] private TextAnchor alignment = TextAnchor.MiddleCenter;
    [SerializeField] private bool richText = true;

    /// <summary>The label's text, tags included; never null.</summary>
    public string Value
    {
        get => text;
        set => text = value ?? "";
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

    /// <summary>Whether tags are markup (true) or shown as typed.</summary>
    public bool RichText
    {
        get => richText;
        set => richText = value;
    }

    /// <summary>The text as a reader sees it: without tags when <see cref="RichText"/> is on.</summary>
    public string PlainText => richText ? StripTags(text) : text;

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
