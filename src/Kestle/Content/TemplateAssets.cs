using System.Text.Json;

namespace Kestle;

/// <summary>
/// Templates: their parsed definitions (kept for the run) and, per engine, their built objects ("prefabs"), kept
/// under an inactive holder outside every scene, so they never wake and scene searches never find them.
/// </summary>
/// <remarks>Called under <see cref="Resources"/>' lock.</remarks>
internal static class TemplateAssets
{
    private static readonly Dictionary<string, (ObjectDefinition Root, JsonDocument Document)> definitions = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, GameObject> prefabs = new(StringComparer.Ordinal);
    private static Engine? prefabEngine;
    private static GameObject? holder;

    /// <summary>The root object definition of the template at <paramref name="assetPath"/>, or null when there is no such file.</summary>
    public static ObjectDefinition? Definition(string assetPath)
    {
        lock (Resources.Gate)
        {
            if (definitions.TryGetValue(assetPath, out var known))
                return known.Root;
            return Resources.Find(assetPath, jsonOnly: true) is { } file ? Definition(file, skipOtherKinds: false) : null;
        }
    }

    /// <summary>The template of <paramref name="file"/>; null for a file of another kind when <paramref name="skipOtherKinds"/>.</summary>
    public static ObjectDefinition? Definition(ContentFile file, bool skipOtherKinds)
    {
        lock (Resources.Gate)
        {
            if (definitions.TryGetValue(file.AssetPath, out var known))
                return known.Root;
            var document = ContentJson.Parse(file);
            try
            {
                if (skipOtherKinds && ContentJson.Kind(file, document.RootElement) != "template")
                {
                    document.Dispose();
                    return null;
                }
                var root = ContentDefinitions.ParseTemplate(file, document.RootElement);
                // The definition's field values point into the document, so it lives as long as the definition.
                definitions[file.AssetPath] = (root, document);
                return root;
            }
            catch
            {
                document.Dispose();
                throw;
            }
        }
    }

    /// <summary>The built template object of <paramref name="assetPath"/> in the running engine, or null when there is no such template.</summary>
    public static GameObject? Prefab(string assetPath)
    {
        lock (Resources.Gate)
        {
            var engine = Engine.Current;
            if (!ReferenceEquals(engine, prefabEngine) || !EngineObject.IsAlive(holder))
            {
                prefabs.Clear();
                prefabEngine = engine;
                holder = CreateHolder(engine);
            }
            if (prefabs.TryGetValue(assetPath, out var known) && EngineObject.IsAlive(known))
                return known;
            if (Definition(assetPath) is not { } root)
                return null;

            // Known before its fields are set: a template referencing itself, or one that references it, gets this object.
            try
            {
                using (engine.BeginLoadBatch())
                    return ObjectBuilder.BuildAll(root.File, [root], holder!.Transform, assetPath, roots => prefabs[assetPath] = roots[0])[0];
            }
            catch
            {
                prefabs.Remove(assetPath);
                throw;
            }
        }
    }

    /// <summary>Forgets every definition and prefab. For tests.</summary>
    public static void Forget()
    {
        lock (Resources.Gate)
        {
            foreach (var (_, document) in definitions.Values)
                document.Dispose();
            definitions.Clear();
            prefabs.Clear();
            prefabEngine = null;
            holder = null;
        }
    }

    private static GameObject CreateHolder(Engine engine)
    {
        var created = new GameObject("Templates");
        created.SetActive(false);
        engine.Scenes.MoveToTemplates(created);
        return created;
    }
}
