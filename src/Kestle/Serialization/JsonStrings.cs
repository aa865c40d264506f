using System.Globalization;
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
            return UnescapeToken(json.GetRawText());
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
            return UnescapeToken($"\"{System.Text.Encoding.UTF8.GetString(System.Runtime.InteropServices.JsonMarshal.GetRawUtf8PropertyName(property))}\"");
        }
    }

    /// <summary>The characters of a quoted JSON string token the parser has already checked.</summary>
    private static string UnescapeToken(string token)
    {
        var text = new System.Text.StringBuilder(token.Length);
        for (var i = 1; i < token.Length - 1; i++)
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
                    text.Append((char)int.Parse(token.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));
                    i += 4;
                    break;
                default: text.Append(c); break;
            }
        }
        return text.ToString();
    }
}
