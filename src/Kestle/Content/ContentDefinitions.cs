/*
 * Turns the JSON of template, scene and scene-list files into object definitions or a list of
 * scene paths. Each public method first checks the file's kind and its top-level keys; templates
 * and scenes then go through ParseObject, which recurses through ParseObjects for children and
 * hands components and overrides to their own parsers. The object path grows on the way down and
 * serves to place errors, which are thrown as ContentException at the first problem found. Nothing
 * is instantiated here, and no state is kept between calls.
 */
using System.Text.Json;

namespace Kestle;

/// <summary>Parses the objects of template, scene and scene-list files (see docs/content-format.md).</summary>
internal static class ContentDefinitions
{
    private static readonly string[] objectKeys = ["name", .. ObjectSettings.Keys, "components", "children"];
    /// <summary>
    /// Static fields initialize in textual order, so this must stay below objectKeys; above it, the
    /// spread would read null and the type would fail to initialize.
    /// </summary>
    private static readonly string[] instanceKeys = [.. objectKeys, "template", "overrides"];
    /// <summary>
    /// Without "name" and "children" here, an override that tries to rename an object or add
    /// children is rejected as an unknown key.
    /// </summary>
    private static readonly string[] overrideKeys = [.. ObjectSettings.Keys, "components"];

    /// <summary>The root object of a file of kind "template".</summary>
    public static ObjectDefinition ParseTemplate(ContentFile file, JsonElement root)
    {
        ExpectKind(file, root, "template");
        ContentJson.AllowOnly(root, file, null, "kind", "root");
        var definition = ContentJson.OptionalObject(root, "root", file, null)
            ?? throw new ContentException(file.DisplayName, null, "has no \"root\" object");
        // The empty parent path makes the root's own path "/" plus its name.
        return ParseObject(definition, file, "");
    }

    /// <summary>The root objects of a file of kind "scene".</summary>
    public static IReadOnlyList<ObjectDefinition> ParseScene(ContentFile file, JsonElement root)
    {
        ExpectKind(file, root, "scene");
        ContentJson.AllowOnly(root, file, null, "kind", "objects");
        // A scene without "objects" is valid and gives an empty list, whereas a template must have
        // its "root".
        return ParseObjects(ContentJson.OptionalArray(root, "objects", file, null), file, "", null);
    }

    /// <summary>The scene paths of a file of kind "sceneList", by build index.</summary>
    public static IReadOnlyList<string> ParseSceneList(ContentFile file, JsonElement root)
    {
        ExpectKind(file, root, "sceneList");
        ContentJson.AllowOnly(root, file, null, "kind", "scenes");
        var scenes = new List<string>();
        foreach (var item in ContentJson.Items(ContentJson.OptionalArray(root, "scenes", file, null)))
        {
            // An empty path is refused like a non-text item; skipping it instead would shift the
            // build index of the scenes after it.
            if (item.ValueKind != JsonValueKind.String || JsonStrings.ReadText(item) is not { Length: > 0 } scene)
                throw new ContentException(file.DisplayName, null, "\"scenes\" must list scene paths");
            scenes.Add(scene);
        }
        return scenes;
    }

    /// <summary>
    /// Must run before the other reads of root: ContentJson.Kind rejects a root that is not a JSON
    /// object, on which the later property lookups would throw an error that names no file.
    /// </summary>
    private static void ExpectKind(ContentFile file, JsonElement root, string kind)
    {
        var actual = ContentJson.Kind(file, root);
        if (actual != kind)
            throw new ContentException(file.DisplayName, null, $"is a \"{actual}\" file, not a \"{kind}\"");
    }

    /// <summary>
    /// parentPath is the prefix for the paths of the items, while objectPath only places errors
    /// about the list itself: null for the top level of a scene, the parent's path for children.
    /// </summary>
    private static List<ObjectDefinition> ParseObjects(JsonElement? list, ContentFile file, string parentPath, string? objectPath)
    {
        var objects = new List<ObjectDefinition>();
        foreach (var item in ContentJson.Items(list))
        {
            if (item.ValueKind != JsonValueKind.Object)
                throw new ContentException(file.DisplayName, objectPath, "objects must be JSON objects");
            objects.Add(ParseObject(item, file, parentPath));
        }
        return objects;
    }

    private static ObjectDefinition ParseObject(JsonElement json, ContentFile file, string parentPath)
    {
        // The object's own path depends on these two texts, so an error in either is reported at
        // the parent, or at "/" for a root.
        var template = ContentJson.OptionalText(json, "template", file, parentPath.Length == 0 ? "/" : parentPath);
        var name = ContentJson.OptionalText(json, "name", file, parentPath.Length == 0 ? "/" : parentPath);
        // For example, under "/Bank" an unnamed instance of "Props/Safe" gets the path
        // "/Bank/Safe", and an unnamed plain object gets "/Bank/GameObject".
        var path = $"{parentPath}/{name ?? (template is null ? "GameObject" : TemplateName(template))}";
        // "overrides" is accepted only together with "template"; on a plain object it is an
        // unknown key.
        ContentJson.AllowOnly(json, file, path, template is null ? objectKeys : instanceKeys);
        if (template is not null && !Resources.IsAssetPath(template))
            throw new ContentException(file.DisplayName, path, $"has the template path '{template}', which is not a path below a content root");

        // An instance without a name keeps Name null even though its Path shows the template's
        // name; a plain object gets "GameObject" in both.
        return new ObjectDefinition
        {
            File = file,
            Path = path,
            Name = template is null ? name ?? "GameObject" : name,
            Settings = ObjectSettings.Parse(json, file, path),
            Components = ParseComponents(ContentJson.OptionalArray(json, "components", file, path), file, path),
            Children = ParseObjects(ContentJson.OptionalArray(json, "children", file, path), file, path, path),
            Template = template,
            Overrides = template is null ? [] : ParseOverrides(json, file, path),
        };
    }

    /// <summary>
    /// Without a slash LastIndexOf gives -1, so the slice starts at 0 and takes the whole text.
    /// This runs before the template path is checked, so it has to cope with any text.
    /// </summary>
    private static string TemplateName(string templatePath) => templatePath[(templatePath.LastIndexOf('/') + 1)..];

    private static List<ComponentDefinition> ParseComponents(JsonElement? list, ContentFile file, string path)
    {
        var components = new List<ComponentDefinition>();
        foreach (var item in ContentJson.Items(list))
        {
            if (item.ValueKind != JsonValueKind.Object)
                throw new ContentException(file.DisplayName, path, "components must be JSON objects");
            ContentJson.AllowOnly(item, file, path, "type", "enabled", "fields");
            var typeName = ContentJson.RequiredText(item, "type", file, path);
            var type = ContentTypes.Find(typeName, typeof(Component), out var problem)
                ?? throw new ContentException(file.DisplayName, path, problem!);
            // Stays null when the key is absent, which keeps "not given" apart from an explicit
            // false.
            bool? enabled = null;
            if (item.TryGetProperty("enabled", out var flag))
            {
                if (flag.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    throw new ContentException(file.DisplayName, path, $"'enabled' of {type.Name} must be true or false");
                if (!typeof(Behaviour).IsAssignableFrom(type))
                    throw new ContentException(file.DisplayName, path, $"{type.Name} is not a behaviour and has no enabled flag");
                enabled = flag.GetBoolean();
            }
            // The field values are not checked against the type here; they stay a JsonElement of
            // the passed root, so the document behind it must still be open when they are read.
            components.Add(new ComponentDefinition(type, enabled, ContentJson.OptionalObject(item, "fields", file, path)));
        }
        return components;
    }

    private static List<OverrideDefinition> ParseOverrides(JsonElement json, ContentFile file, string path)
    {
        var overrides = new List<OverrideDefinition>();
        if (ContentJson.OptionalObject(json, "overrides", file, path) is not { } all)
            return overrides;
        foreach (var entry in all.EnumerateObject())
        {
            // The name is relative to the instance: under "/Bank", "Counter/Safe" targets
            // "/Bank/Counter/Safe", and "" targets "/Bank" itself.
            var name = JsonStrings.ReadName(entry);
            var target = name.Length == 0 ? path : $"{path}/{name}";
            // Rejects empty path segments, as in "/Safe", "Safe/" or "Counter//Safe". Whether the
            // template has an object at that path is not checked here.
            if (name.StartsWith('/') || name.EndsWith('/') || name.Contains("//"))
                throw new ContentException(file.DisplayName, path, $"override path '{name}' must be a path below the instance (\"\" for its root)");
            if (entry.Value.ValueKind != JsonValueKind.Object)
                throw new ContentException(file.DisplayName, target, "an override must be a JSON object");
            ContentJson.AllowOnly(entry.Value, file, target, overrideKeys);
            overrides.Add(new OverrideDefinition(
                name,
                ObjectSettings.Parse(entry.Value, file, target),
                ParseComponents(ContentJson.OptionalArray(entry.Value, "components", file, target), file, target)));
        }
        return overrides;
    }
}
