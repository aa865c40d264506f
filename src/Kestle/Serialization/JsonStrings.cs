using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Kestle;

/// <summary>
/// Texts and names of parsed JSON as the engine's writers made them: an escaped lone surrogate ("\ud800") is kept as
/// that character, where the parser accepts it but will not make a string of it.
/// </summary>
internal static class JsonStrings
{
    /// <summary>The text of a JSON string.</summary>
    public static string ReadText(JsonElement json)
    {
        try
        {
            return json.GetString()!;
        }
        catch (InvalidOperationException)
        {
            var token = json.GetRawText();
            return Unescape(token.AsSpan(1, token.Length - 2));
        }
    }

    /// <summary>The name of a JSON property.</summary>
    public static string ReadName(JsonProperty property)
    {
        try
        {
            return property.Name;
        }
        catch (InvalidOperationException)
        {
            return Unescape(Encoding.UTF8.GetString(JsonMarshal.GetRawUtf8PropertyName(property)));
        }
    }

    /// <summary>The characters of the inside of a JSON string token (no quotes) the parser has already checked.</summary>
    private static string Unescape(ReadOnlySpan<char> token)
    {
        var text = new StringBuilder(token.Length);
        for (var i = 0; i < token.Length; i++)
        {
            var c = token[i];
            if (c != '\\')
            {
                text.Append(c);
                continue;
            }
            c = token[++i];
            switch (c)
            {
                case 'b': text.Append('\b'); break;
                case 'f': text.Append('\f'); break;
                case 'n': text.Append('\n'); break;
                case 'r': text.Append('\r'); break;
                case 't': text.Append('\t'); break;
                case 'u':
                    text.Append((char)int.Parse(token.Slice(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));
                    i += 4;
                    break;
                default: text.Append(c); break;
            }
        }
        return text.ToString();
    }
}
