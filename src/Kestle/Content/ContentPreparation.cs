namespace Kestle;

/// <summary>
/// Reads ahead what the first content loads look up by reflection: the classes content may name (the program's
/// assemblies loaded and their types listed), the serialized fields of every component and data asset and of the
/// records they hold, and which callbacks each behaviour overrides. It fills only caches that any thread may fill, so a
/// program runs it on a thread of its own while it starts, and the loads on the main thread find them ready.
/// </summary>
public static class ContentPreparation
{
    /// <summary>Runs <see cref="PrepareTypes"/> on the thread pool.</summary>
    public static Task StartInBackground() => Task.Run(PrepareTypes);

    public static void PrepareTypes()
    {
        ContentTypes.Find("", typeof(Component), out _);
        ContentTypes.Find("", typeof(DataAsset), out _);
        var seen = new HashSet<SerializedType>();
        foreach (var type in ContentTypes.Concrete())
        {
            if (!typeof(EngineObject).IsAssignableFrom(type))
                continue;
            try
            {
                if (typeof(Behaviour).IsAssignableFrom(type))
                    BehaviourTypeInfo.Of(type);
                if (SerializedType.Of(type) is { } shape)
                    ReadFields(shape, seen);
            }
            catch (Exception)
            {
                // A class whose fields cannot be read: the load that names it meets the same problem and reports it.
            }
        }
    }

    /// <summary>
    /// Parses the templates below <paramref name="folder"/> of the content roots on the thread pool (their definitions;
    /// nothing is built), each file under the resources' lock on its own, so that a load on the main thread waits for
    /// at most one file. A file that does not parse is left to the load that names it, which reports it.
    /// </summary>
    public static Task ReadTemplatesInBackground(string folder) => Task.Run(() => ReadTemplates(folder));

    /// <summary>
    /// Parses the first scene of the scene list on the thread pool, for its load to take (see <see cref="SceneReadAhead"/>);
    /// call once the content roots are set.
    /// </summary>
    public static void ReadFirstSceneInBackground(string sceneListPath = "Scenes/list") => SceneReadAhead.Start(sceneListPath);

    internal static void ReadTemplates(string folder)
    {
        IReadOnlyList<ContentFile> files;
        try
        {
            files = Resources.JsonFilesUnder(folder);
        }
        catch (ContentException)
        {
            return;
        }
        foreach (var file in files)
        {
            try
            {
                TemplateAssets.Definition(file, skipOtherKinds: true);
            }
            catch (Exception)
            {
                // Reported by the load that names it.
            }
        }
    }

    private static void ReadFields(SerializedType shape, HashSet<SerializedType> seen)
    {
        if (!seen.Add(shape))
            return;
        if (shape.Element is { } element)
            ReadFields(element, seen);
        else if (shape.Kind is SerializedKind.Record or SerializedKind.EngineObject)
        {
            foreach (var field in shape.Fields.Fields)
                ReadFields(field.Type, seen);
        }
    }
}
