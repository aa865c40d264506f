namespace Kestle;

/// <summary>
/// Assets loaded by path from the content roots: <see cref="TextAsset"/>s (any file), <see cref="DataAsset"/>s
/// (content files of kind "asset") and templates (<see cref="GameObject"/>s of content files of kind "template").
/// </summary>
/// <remarks>
/// A path is relative to a root, with '/' separators and without extension: "Core/config" finds "Core/config.json".
/// Roots are searched in the order they were added; the first that has the path wins. Loaded assets are cached by
/// path, so every load of a path gives the same object. A missing path gives null; a file that exists but fails to
/// load throws a <see cref="ContentException"/> naming it. Thread-safe, though assets belong to the main thread.
/// </remarks>
public static class Resources
{
    private static readonly object gate = new();

    /// <summary>The one lock of all content loading (assets, templates, scenes), which may call each other.</summary>
    internal static object Gate => gate;
    private static readonly List<string> roots = [];
    private static readonly Dictionary<(string Path, AssetCategory Category), EngineObject> cache = new();

    private enum AssetCategory
    {
        Text,
        Data,
        Template,
    }

    /// <summary>The content roots, in search order.</summary>
    public static IReadOnlyList<string> Roots
    {
        get
        {
            lock (gate)
                return roots.ToArray();
        }
    }

    /// <summary>Adds a content root (a folder that exists); adding one twice changes nothing.</summary>
    public static void AddRoot(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (!Directory.Exists(full))
            throw new DirectoryNotFoundException($"Content root '{full}' does not exist.");
        lock (gate)
        {
            if (!roots.Contains(full))
                roots.Add(full);
        }
    }

    /// <summary>Forgets the roots and every cached asset. For tests.</summary>
    public static void Reset()
    {
        lock (gate)
        {
            roots.Clear();
            cache.Clear();
            TemplateAssets.Forget();
            SceneReadAhead.Reset();
        }
    }

    /// <summary>The asset at <paramref name="path"/> as <typeparamref name="T"/>, or null when there is none of that type.</summary>
    /// <exception cref="ContentException">The file exists but does not load.</exception>
    public static T? Load<T>(string path) where T : EngineObject => (T?)Load(path, typeof(T));

    /// <inheritdoc cref="Load{T}"/>
    public static EngineObject? Load(string path, Type type)
    {
        var category = CategoryOf(type);
        var assetPath = Normalize(path);
        lock (gate)
        {
            var asset = category == AssetCategory.Template
                ? AsTemplate(TemplateAssets.Prefab(assetPath), type)
                : LoadCached(assetPath, category) ?? LoadFile(Locate(assetPath, category), category, type);
            return asset is not null && type.IsInstanceOfType(asset) ? asset : null;
        }
    }

    /// <summary>Every asset of type <typeparamref name="T"/> in <paramref name="folder"/> and its subfolders, ordered by path.</summary>
    /// <exception cref="ContentException">A file of the folder that would be such an asset does not load.</exception>
    public static T[] LoadAll<T>(string folder) where T : EngineObject
    {
        var category = CategoryOf(typeof(T));
        var prefix = folder.Length == 0 ? "" : Normalize(folder);
        var found = new List<T>();
        lock (gate)
        {
            foreach (var file in FilesUnder(prefix))
            {
                if (category != AssetCategory.Text && !file.IsJson)
                    continue;
                var asset = category == AssetCategory.Template
                    ? TemplateAssets.Definition(file, skipOtherKinds: true) is null ? null : AsTemplate(TemplateAssets.Prefab(file.AssetPath), typeof(T))
                    : LoadCached(file.AssetPath, category) ?? LoadFile(file, category, typeof(T), skipOtherKinds: true);
                if (asset is T match)
                    found.Add(match);
            }
        }
        return [.. found];
    }

    private static AssetCategory CategoryOf(Type type)
    {
        if (typeof(DataAsset).IsAssignableFrom(type))
            return AssetCategory.Data;
        if (type.IsAssignableFrom(typeof(TextAsset)))
            return AssetCategory.Text;
        if (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type))
            return AssetCategory.Template;
        throw new ArgumentException($"{type.Name} is not an asset type: load a TextAsset, a DataAsset, or a template's GameObject or component.", nameof(type));
    }

    private static string Normalize(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return TryNormalize(path, out var normal) ? normal : throw new ArgumentException($"'{path}' is not a path below a content root.", nameof(path));
    }

    /// <summary>Whether <paramref name="path"/> is a path below a content root that loads and look-ups take.</summary>
    internal static bool IsAssetPath(string path) => TryNormalize(path, out _);

    private static bool TryNormalize(string path, out string normal)
    {
        normal = path.Replace('\\', '/').Trim('/');
        foreach (var segment in normal.Split('/'))
        {
            if (segment is "" or "." or ".." || segment.Contains(':'))
                return false;
        }
        return true;
    }

    private static EngineObject? LoadCached(string assetPath, AssetCategory category) =>
        cache.TryGetValue((assetPath, category), out var asset) ? asset : null;

    private static EngineObject? LoadFile(ContentFile? file, AssetCategory category, Type type, bool skipOtherKinds = false)
    {
        if (file is null)
            return null;
        var key = (file.AssetPath, category);
        switch (category)
        {
            case AssetCategory.Text:
                var text = new TextAsset(file.ReadBytes(), Path.GetFileName(file.AssetPath), file.AssetPath);
                cache[key] = text;
                return text;
            case AssetCategory.Data:
                using (var document = ContentJson.Parse(file))
                {
                    var assetType = DataAssetLoader.AssetType(file, document.RootElement);
                    if (assetType is null)
                        return skipOtherKinds ? null : throw new ContentException(file.DisplayName, null, "is not a data asset (its kind is not \"asset\")");
                    if (skipOtherKinds && !type.IsAssignableFrom(assetType))
                        return null;
                    try
                    {
                        return DataAssetLoader.Load(file, document.RootElement, assetType, asset => cache[key] = asset);
                    }
                    catch
                    {
                        cache.Remove(key);
                        throw;
                    }
                }
            default:
                throw new InvalidOperationException("Templates are kept by TemplateAssets.");
        }
    }

    /// <summary>A template's object, or its component of <paramref name="type"/>.</summary>
    private static EngineObject? AsTemplate(GameObject? prefab, Type type) =>
        prefab is null || type == typeof(GameObject) ? prefab : prefab.GetComponent(type);

    /// <summary>The file of <paramref name="path"/> (a JSON file when <paramref name="jsonOnly"/>), or null.</summary>
    internal static ContentFile? Find(string path, bool jsonOnly)
    {
        var assetPath = Normalize(path);
        lock (gate)
            return Locate(assetPath, jsonOnly ? AssetCategory.Data : AssetCategory.Text);
    }

    /// <summary>The file of an asset path in the first root that has it.</summary>
    private static ContentFile? Locate(string assetPath, AssetCategory category)
    {
        var slash = assetPath.LastIndexOf('/');
        var folder = slash < 0 ? "" : assetPath[..slash];
        var name = assetPath[(slash + 1)..];
        foreach (var root in roots)
        {
            var directory = Path.Combine(root, folder);
            if (!Directory.Exists(directory))
                continue;
            ContentFile? match = null;
            foreach (var candidate in Directory.EnumerateFiles(directory))
            {
                if (Path.GetFileNameWithoutExtension(candidate) != name || (category != AssetCategory.Text && !candidate.EndsWith(".json", StringComparison.OrdinalIgnoreCase)))
                    continue;
                var file = FileOf(root, candidate);
                if (match is not null)
                    throw new ContentException(file.DisplayName, null, $"has the same path '{assetPath}' as {match.DisplayName}; rename one");
                match = file;
            }
            if (match is not null)
                return match;
        }
        return null;
    }

    /// <summary>Every file below <paramref name="prefix"/> in all roots, the first root's winning for a path, ordered by path.</summary>
    /// <summary>The JSON files below <paramref name="folder"/> of the roots, ordered by asset path.</summary>
    internal static List<ContentFile> JsonFilesUnder(string folder)
    {
        var prefix = folder.Length == 0 ? "" : Normalize(folder);
        lock (gate)
            return FilesUnder(prefix).FindAll(static file => file.IsJson);
    }

    private static List<ContentFile> FilesUnder(string prefix)
    {
        var byPath = new SortedDictionary<string, ContentFile>(StringComparer.Ordinal);
        foreach (var root in roots)
        {
            var directory = Path.Combine(root, prefix);
            if (!Directory.Exists(directory))
                continue;
            foreach (var path in Directory.EnumerateFiles(directory, "*", SearchOption.AllDirectories))
            {
                var file = FileOf(root, path);
                if (byPath.TryGetValue(file.AssetPath, out var other) && other.FullPath.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                    throw new ContentException(file.DisplayName, null, $"has the same path '{file.AssetPath}' as {other.DisplayName}; rename one");
                byPath.TryAdd(file.AssetPath, file);
            }
        }
        return [.. byPath.Values];
    }

    private static ContentFile FileOf(string root, string fullPath)
    {
        var relative = Path.GetRelativePath(root, fullPath).Replace(Path.DirectorySeparatorChar, '/');
        var extension = Path.GetExtension(relative);
        var assetPath = extension.Length == 0 ? relative : relative[..^extension.Length];
        return new ContentFile(fullPath, assetPath, $"{Path.GetFileName(root)}/{relative}");
    }
}
