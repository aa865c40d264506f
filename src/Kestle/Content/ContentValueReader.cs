/*
 * Turns the JSON value of a field into the object that field holds, where enums, colours and
 * engine object references need content-specific rules. Callers start at the inherited ReadFields,
 * and the overrides here supply those cases, handing records that are not in a colour short form
 * back to the base class. Asset references are loaded through Resources, while template and object
 * references go to the scope given at construction, so the same JSON can resolve differently per
 * owner. Bad values raise FieldValueException with the field's path, which ObjectBuilder and
 * DataAssetLoader rewrap as a ContentException naming the file.
 */
using System.Globalization;
using System.Text.Json;

namespace Kestle;

/// <summary>
/// Reads field values of content files: like <see cref="RecordJson"/> but strict about keys (an unknown field is an
/// error), enums by name, colours also as "#RRGGBB" or "#RRGGBBAA", and references to assets, templates and objects.
/// </summary>
/// <remarks>
/// References: <c>null</c>; <c>{"asset":"Items/Cash"}</c>; <c>{"template":"Templates/Client"}</c>;
/// <c>{"object":"/Bank/Safe"}</c> or <c>{"object":"../Safe","component":"StorageComponent"}</c>.
/// </remarks>
internal sealed class ContentValueReader(IReferenceScope scope) : FieldValueReader
{
    protected override bool RejectsUnknownKeys => true;

    /// <summary>A key holding a lone surrogate is read, so that the error names it as an unknown field.</summary>
    protected override string KeyOf(JsonProperty property) => JsonStrings.ReadName(property);

    /// <summary>
    /// Matching is case-sensitive. A list such as "A, B" parses to the combined value, which a
    /// flags enum accepts; another enum accepts it only if that combined value is itself defined.
    /// </summary>
    protected override object ReadEnum(JsonElement json, SerializedType type, string path)
    {
        if (json.ValueKind != JsonValueKind.String)
            throw Mismatch(path, $"a {type.Type.Name} name ({Names(type.Type)})", json);
        var text = JsonStrings.ReadText(json);
        // Trimmed for the check only: Enum.TryParse skips leading white space, so " 3" would
        // otherwise pass as the number 3.
        var start = text.TrimStart();
        // Enum.TryParse also takes numbers; content names its values.
        if (start.Length == 0 || char.IsDigit(start[0]) || start[0] is '-' or '+' ||
            !Enum.TryParse(type.Type, text, ignoreCase: false, out var value) ||
            (!Enum.IsDefined(type.Type, value!) && !type.Type.IsDefined(typeof(FlagsAttribute), false)))
            throw new FieldValueException(path, $"has no {type.Type.Name} value '{text}' (values: {Names(type.Type)})");
        return value!;
    }

    private static string Names(Type enumType) => string.Join(", ", Enum.GetNames(enumType));

    protected override object? ReadRecord(JsonElement json, SerializedType type, object? existing, string path)
    {
        if (json.ValueKind == JsonValueKind.String && type.IsColour)
            return ReadColour(JsonStrings.ReadText(json), type, path);
        // An array of any other length falls through to the base reader.
        if (json.ValueKind == JsonValueKind.Array && type.IsColour && json.GetArrayLength() == 4)
        {
            var colour = existing ?? type.CreateInstance();
            var index = 0;
            foreach (var item in json.EnumerateArray())
            {
                // Elements go to fields by position, so this relies on the order of the type's
                // serialized fields. A bad third element is reported at index [2] of the path.
                var field = type.Fields.Fields[index];
                field.SetValue(colour, Read(item, field.Type, null, $"{path}[{index}]"));
                index++;
            }
            return colour;
        }
        return base.ReadRecord(json, type, existing, path);
    }

    protected override object? ReadEngineObject(JsonElement json, SerializedType type, string path)
    {
        if (json.ValueKind == JsonValueKind.Null)
            return null;
        if (json.ValueKind != JsonValueKind.Object)
            throw Mismatch(path, "a reference ({\"object\":..}, {\"asset\":..} or {\"template\":..}) or null", json);

        // Null means the key was absent; an empty text still counts as given in the checks below.
        string? objectPath = null, component = null, asset = null, template = null;
        foreach (var property in json.EnumerateObject())
        {
            var key = JsonStrings.ReadName(property);
            if (property.Value.ValueKind != JsonValueKind.String)
                throw new FieldValueException(path, $"has a reference whose '{key}' is not a text");
            var value = JsonStrings.ReadText(property.Value);
            // A key met twice overwrites the earlier value, so the last one counts.
            switch (key)
            {
                case "object": objectPath = value; break;
                case "component": component = value; break;
                case "asset": asset = value; break;
                case "template": template = value; break;
                default: throw new FieldValueException(path, $"has a reference with the unknown key '{key}'");
            }
        }

        // An empty object or a lone "component" counts 0 and object plus asset counts 2, so both
        // fail. Asset plus "component" counts 1, which is why the second condition is needed.
        var kinds = (objectPath is null ? 0 : 1) + (asset is null ? 0 : 1) + (template is null ? 0 : 1);
        if (kinds != 1 || (component is not null && objectPath is null))
            throw new FieldValueException(path, "has a reference that is not exactly one of {\"object\":..(,\"component\":..)}, {\"asset\":..}, {\"template\":..}");

        // Only asset and template paths are checked here, since an object path names a place among
        // scene objects and not a content file.
        if ((asset ?? template) is { } assetPath && !Resources.IsAssetPath(assetPath))
            throw new FieldValueException(path, $"has the {(asset is null ? "template" : "asset")} path '{assetPath}', which is not a path below a content root");
        if (asset is not null)
            return ResolveAsset(asset, type.Type, path);
        if (template is not null)
            return scope.ResolveTemplate(template, type.Type, path);

        // Exactly one kind was given and the other two have returned, so objectPath cannot be null
        // here.
        return scope.ResolveObject(objectPath!, component, type.Type, path);
    }

    /// <summary>
    /// A DataAsset field loads as its own declared type. TextAsset, or a type it can be assigned
    /// to, loads as TextAsset; other field types, such as components, are refused before anything
    /// is loaded.
    /// </summary>
    private static EngineObject ResolveAsset(string assetPath, Type fieldType, string path)
    {
        if (!typeof(DataAsset).IsAssignableFrom(fieldType) && !fieldType.IsAssignableFrom(typeof(TextAsset)))
            throw new FieldValueException(path, $"of type {fieldType.Name} cannot hold an asset");
        var asset = Resources.Load(assetPath, typeof(DataAsset).IsAssignableFrom(fieldType) ? fieldType : typeof(TextAsset));
        return asset ?? throw new FieldValueException(path, $"references the missing {fieldType.Name} asset '{assetPath}'");
    }

    private static object ReadColour(string text, SerializedType type, string path)
    {
        // Text without '#' becomes empty, so it fails the length check and gets the same error as
        // bad digits.
        var hex = text.StartsWith('#') ? text[1..] : "";
        if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var packed))
            throw new FieldValueException(path, $"expects a colour \"#RRGGBB\" or \"#RRGGBBAA\" but has the text \"{text}\"");
        // Six digits mean opaque: FF8000 becomes FF8000FF, so both forms unpack alike below.
        if (hex.Length == 6)
            packed = (packed << 8) | 0xFF;
        var colour = type.CreateInstance();
        var fields = type.Fields.Fields;
        // Shifts of 24, 16, 8 and 0 take the bytes from the highest down, so the fields must be
        // floats in red, green, blue, alpha order. FF8000FF gives 1, about 0.502, 0 and 1.
        for (var i = 0; i < 4; i++)
            fields[i].SetValue(colour, ((packed >> (24 - 8 * i)) & 0xFF) / 255f);
        return colour;
    }
}
