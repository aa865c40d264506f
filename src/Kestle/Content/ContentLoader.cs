namespace Kestle;

/// <summary>
/// Builds scenes and templates from content files into the running engine (see docs/content-format.md).
/// </summary>
/// <remarks>
/// Every object of one load or one instantiation is created and has its fields set before any behaviour of it
/// wakes; then they wake and enable in the engine's order. Main thread only.
/// </remarks>
public static class ContentLoader
{
    /// <summary>
    /// Registers the scenes of the scene list at <paramref name="sceneListPath"/> with <paramref name="scenes"/>,
    /// each under its position in the list as build index and its file's name.
    /// </summary>
    /// <exception cref="ContentException">The list is missing or wrong, or names a scene file that does not exist.</exception>
    public static void RegisterScenes(SceneRegistry scenes, string sceneListPath = "Scenes/list")
    {
        ArgumentNullException.ThrowIfNull(scenes);
        var list = Resources.Find(sceneListPath, jsonOnly: true)
            ?? throw new ContentException(sceneListPath, null, "no scene list file at this path in the content roots");
        IReadOnlyList<string> paths;
        using (var document = ContentJson.Parse(list))
            paths = ContentDefinitions.ParseSceneList(list, document.RootElement);

        for (var index = 0; index < paths.Count; index++)
        {
            var path = paths[index];
            if (Resources.Find(path, jsonOnly: true) is null)
                throw new ContentException(list.DisplayName, null, $"lists the missing scene '{path}'");
            scenes.Register(index, path[(path.LastIndexOf('/') + 1)..], _ => LoadSceneObjects(path));
        }
    }

    /// <summary>
    /// Builds the root objects of the scene file at <paramref name="scenePath"/> into the scene being loaded (or the
    /// active scene) and returns them.
    /// </summary>
    /// <exception cref="ContentException">The file is missing or wrong; nothing of it is left in the scene.</exception>
    public static IReadOnlyList<GameObject> LoadSceneObjects(string scenePath)
    {
        // Taken before the lock: a read still running needs it.
        var ahead = SceneReadAhead.Take(scenePath);
        lock (Resources.Gate)
        {
            var file = Resources.Find(scenePath, jsonOnly: true)
                ?? throw new ContentException(scenePath, null, "no scene file at this path in the content roots");
            using var document = ahead?.Document ?? ContentJson.Parse(file);
            var definitions = ahead?.Definitions ?? ContentDefinitions.ParseScene(file, document.RootElement);
            using (Engine.Current.BeginLoadBatch())
                return ObjectBuilder.BuildAll(file, definitions, null);
        }
    }

    /// <summary>
    /// Builds a new copy of the template at <paramref name="templatePath"/>, as a root of the active scene or under
    /// <paramref name="parent"/> (at the template's local pose); its behaviours wake once the whole copy exists.
    /// </summary>
    /// <exception cref="ContentException">There is no such template, or it is wrong.</exception>
    public static GameObject Instantiate(string templatePath, Transform? parent = null)
    {
        lock (Resources.Gate)
        {
            var root = TemplateAssets.Definition(templatePath)
                ?? throw new ContentException(templatePath, null, "no template file at this path in the content roots");
            using (Engine.Current.BeginLoadBatch())
                return ObjectBuilder.BuildAll(root.File, [root], parent, templatePath)[0];
        }
    }
}
