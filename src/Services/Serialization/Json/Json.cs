using System.Text;
using Tavrin.Configuration;
using Tavrin.FilteredLogger;

namespace Tavrin.Serialization.Json;

/// <summary>The JSON facade: text to trees and back, objects to text and back, escaping.</summary>
public static class Json
{
    public static PropertyTree GetPropertyTreeFromJson(string? text) => JsonParser.ParseJsonToPropertyTree(text, 0, out _);

    public static string GetJsonFromPropertyTree(PropertyTree tree) => JsonParser.GetJsonFromPropertyTree(tree);

    public static string GetJsonFromPropertyTree(PropertyTree tree, bool prettyPrint)
    {
        var json = JsonParser.GetJsonFromPropertyTree(tree);
        return prettyPrint ? JsonUtility.PrettyPrintJson(json) : json;
    }

    public static string SerializeToString(object? value) => JsonSerializer.Serialize(value);

    public static string SerializeToString(object? value, bool prettyPrint)
    {
        var json = JsonSerializer.Serialize(value);
        return prettyPrint ? JsonUtility.PrettyPrintJson(json) : json;
    }

    /// <summary>A new <paramref name="type"/> filled from <paramref name="text"/>; empty text gives constructor values.</summary>
    /// <exception cref="InvalidJsonFormatException">The text is malformed or cut short before its outer structure closes.</exception>
    public static object? DeserializeFromString(Type type, string? text)
    {
        var tree = JsonParser.ParseDocument(text);
        if (tree is null)
        {
            Log.Error("Can't deserialize as object");
            return null;
        }
        return JsonDeserializer.DeserializeFromPropertyTree(type, tree);
    }

    /// <exception cref="InvalidJsonFormatException">The text is malformed or cut short.</exception>
    public static T? DeserializeFromString<T>(string? text) => (T?)DeserializeFromString(typeof(T), text);

    public static object? DeserializeFromPropertyTree(Type type, PropertyTree tree) => JsonDeserializer.DeserializeFromPropertyTree(type, tree);

    public static T? DeserializeFromPropertyTree<T>(PropertyTree tree) => (T?)JsonDeserializer.DeserializeFromPropertyTree(typeof(T), tree);

    /// <summary>The text between double quotes, not escaped.</summary>
    public static string Enquote(string? text) => "\"" + text + "\"";

    /// <summary>
    /// Escapes for a JSON string (without quotes): the short escapes, quote and backslash, and \u forms for
    /// control, format and invisible characters. The slash is left alone.
    /// </summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        StringBuilder? builder = null;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var replacement = c switch
            {
                '\b' => "\\b",
                '\t' => "\\t",
                '\n' => "\\n",
                '\f' => "\\f",
                '\r' => "\\r",
                '"' => "\\\"",
                '\\' => "\\\\",
                _ => NeedsUnicodeEscape(c) ? "\\u" + ((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture) : null,
            };
            if (replacement is null)
            {
                builder?.Append(c);
                continue;
            }
            builder ??= new StringBuilder(text.Length + 16).Append(text, 0, i);
            builder.Append(replacement);
        }
        return builder?.ToString() ?? text;
    }

    private static bool NeedsUnicodeEscape(char c) =>
        c <= '\u001F' || c is >= '\u007F' and <= '\u009F' || c == '\u00AD' || c is >= '\u0600' and <= '\u0604' ||
        c == '\u070F' || c is >= '\u17B4' and <= '\u17B5' || c is >= '\u200C' and <= '\u200F' ||
        c is >= '\u2028' and <= '\u202F' || c is >= '\u2060' and <= '\u206F' || c == '\uFEFF' || c >= '\uFFF0';
}
