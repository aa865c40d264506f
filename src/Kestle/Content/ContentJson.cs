using System.Text.Json;

namespace Kestle;

/// <summary>Parsing of content files and checks of their keys, with errors that name the file and the object.</summary>
internal static class ContentJson
{
    /// <summary>Parses a content file; the caller disposes the document.</summary>
    public static JsonDocument Parse(ContentFile file)
    {
        var text = file.ReadText();
        try
        {
            return FieldValueReader.Parse(text);
        }
        catch (JsonException error)
        {
            throw new ContentException(file.DisplayName, null, $"is not valid JSON: {error.Message}", error);
        }
    }

    /// <summary>The file's "kind" ("asset", "template", "scene" or "sceneList").</summary>
    public static string Kind(ContentFile file, JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new ContentException(file.DisplayName, null, "is not a JSON object");
        if (!root.TryGetProperty("kind", out var kind) || kind.ValueKind != JsonValueKind.String)
            throw new ContentException(file.DisplayName, null, "has no \"kind\" (\"asset\", \"template\", \"scene\" or \"sceneList\")");
        return JsonStrings.ReadText(kind);
    }

    /// <summary>Throws when <paramref name="json"/> has a key outside <paramref name="allowed"/>: a misspelt key must not pass unnoticed.</summary>
    public static void AllowOnly(JsonElement json, ContentFile file, string? objectPath, params ReadOnlySpan<string> allowed)
    {
        foreach (var property in json.EnumerateObject())
        {
            if (JsonStrings.ReadName(property) is var name && !allowed.Contains(name))
                throw new ContentException(file.DisplayName, objectPath, $"unknown key '{name}' (expected {string.Join(", ", allowed.ToArray())})");
        }
    }

    /// <summary>The text of <paramref name="key"/>, or null when absent; an error when present but not a text.</summary>
    public static string? OptionalText(JsonElement json, string key, ContentFile file, string? objectPath)
    {
        if (!json.TryGetProperty(key, out var value))
            return null;
        return value.ValueKind == JsonValueKind.String
            ? JsonStrings.ReadText(value)
            : throw new ContentException(file.DisplayName, objectPath, $"'{key}' must be a text");
    }

    public static string RequiredText(JsonElement json, string key, ContentFile file, string? objectPath) =>
        OptionalText(json, key, file, objectPath) ?? throw new ContentException(file.DisplayName, objectPath, $"has no '{key}'");

    /// <summary>The object of <paramref name="key"/>, or null when absent; an error when present but not an object.</summary>
    public static JsonElement? OptionalObject(JsonElement json, string key, ContentFile file, string? objectPath)
    {
        if (!json.TryGetProperty(key, out var value))
            return null;
        return value.ValueKind == JsonValueKind.Object
            ? value
            : throw new ContentException(file.DisplayName, objectPath, $"'{key}' must be an object");
    }

    /// <summary>The array of <paramref name="key"/>, or null when absent; an error when present but not an array.</summary>
    public static JsonElement? OptionalArray(JsonElement json, string key, ContentFile file, string? objectPath)
    {
        if (!json.TryGetProperty(key, out var value))
            return null;
        return value.ValueKind == JsonValueKind.Array
            ? value
            : throw new ContentException(file.DisplayName, objectPath, $"'{key}' must be a list");
    }

    /// <summary>The items of an optional list.</summary>
    public static IEnumerable<JsonElement> Items(JsonElement? list) =>
        list is { } items ? items.EnumerateArray() : [];
}
