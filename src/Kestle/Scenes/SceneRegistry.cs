namespace Kestle;

/// <summary>
/// The engine's scene list (builders by build index) and its loaded scenes, including the scene of objects kept
/// across loads.
/// </summary>
public sealed class SceneRegistry
{
    private readonly Engine engine;
    private readonly Dictionary<int, (string Name, Action<Scene> Build)> builders = [];
    private readonly List<Scene> loaded = [];
    private readonly List<(int BuildIndex, bool Additive, bool Unload)> requests = [];
    private readonly Scene templates = new("Templates", -1);
    private Scene? building;

    internal SceneRegistry(Engine engine)
    {
        this.engine = engine;
        Persistent = new Scene("DontDestroyOnLoad", -1);
        ActiveScene = new Scene("Untitled", -1);
        loaded.Add(ActiveScene);
    }

    /// <summary>Raised after a scene was built, before its behaviours start.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised after a scene's objects were destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>The scene new objects go into when no load is in progress.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Objects kept across scene loads.</summary>
    public Scene Persistent { get; }

    public IReadOnlyList<Scene> Loaded => loaded;

    internal Scene SceneForNewObjects => building ?? ActiveScene;

    /// <summary>Registers how to build the scene with <paramref name="buildIndex"/>; the builder creates its objects.</summary>
    public void Register(int buildIndex, string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (buildIndex < 0)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "Build indexes start at 0.");
        builders[buildIndex] = (name, build);
    }

    public bool IsRegistered(int buildIndex) => builders.ContainsKey(buildIndex);

    /// <summary>Queues a load for the end of the frame.</summary>
    public void LoadScene(int buildIndex, bool additive = false)
    {
        EnsureRegistered(buildIndex);
        requests.Add((buildIndex, additive, false));
    }

    /// <summary>Queues an unload for the end of the frame.</summary>
    public void UnloadScene(int buildIndex) => requests.Add((buildIndex, false, true));

    /// <summary>
    /// Loads a scene now: unloads the other scenes unless <paramref name="additive"/>, builds the new one in a load
    /// batch (every object exists before any wakes) and makes it the active scene. Its behaviours start at the next
    /// frame's start point.
    /// </summary>
    public Scene LoadNow(int buildIndex, bool additive = false)
    {
        EnsureRegistered(buildIndex);
        if (building != null)
            throw new InvalidOperationException($"Scene {buildIndex} cannot load while '{building.Name}' is being built.");
        if (!additive)
        {
            for (var i = loaded.Count - 1; i >= 0; i--)
                Unload(loaded[i]);
            loaded.RemoveAll(static s => s.BuildIndex < 0 && s.RootCount == 0);
        }
        var (name, build) = builders[buildIndex];
        var scene = new Scene(name, buildIndex);
        loaded.Add(scene);
        building = scene;
        try
        {
            using (engine.BeginLoadBatch())
                build(scene);
        }
        finally
        {
            building = null;
        }
        ActiveScene = scene;
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>
    /// Makes an empty scene at run time (build index -1), loaded at once; like any loaded scene it goes, with its
    /// objects, at the next load that is not additive.
    /// </summary>
    /// <exception cref="InvalidOperationException">A scene of that name is loaded already.</exception>
    public Scene CreateScene(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (GetSceneByName(name) is not null)
            throw new InvalidOperationException($"A scene named '{name}' is loaded already.");
        var scene = new Scene(name, -1);
        loaded.Add(scene);
        return scene;
    }

    /// <summary>The loaded scene of that name (the first one), or null.</summary>
    public Scene? GetSceneByName(string name) => loaded.Find(s => s.Name == name);

    /// <summary>Moves a root object (and its children) into another loaded scene.</summary>
    public void MoveGameObjectToScene(GameObject go, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(scene);
        if (go.Transform.Parent != null)
            throw new InvalidOperationException($"'{go.Name}' is not a root object; only root objects can move to another scene.");
        if (!scene.IsLoaded || !(loaded.Contains(scene) || ReferenceEquals(scene, Persistent)))
            throw new InvalidOperationException($"The scene '{scene.Name}' is not loaded.");
        if (ReferenceEquals(go.Scene, scene))
            return;
        go.Scene.RemoveRoot(go);
        go.MoveToScene(scene);
        scene.AddRoot(go);
    }

    /// <summary>Keeps a root object (and its children) across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        if (go.Transform.Parent != null)
            throw new InvalidOperationException($"'{go.Name}' is not a root object; only root objects can be kept across loads.");
        if (ReferenceEquals(go.Scene, Persistent))
            return;
        go.Scene.RemoveRoot(go);
        go.MoveToScene(Persistent);
        Persistent.AddRoot(go);
    }

    /// <summary>
    /// Moves a root object into the scene of loaded templates: never loaded, unloaded or searched, so objects kept
    /// there (under an inactive holder) neither wake nor turn up in scene look-ups.
    /// </summary>
    internal void MoveToTemplates(GameObject go)
    {
        go.Scene.RemoveRoot(go);
        go.MoveToScene(templates);
        templates.AddRoot(go);
    }

    internal void ProcessRequests()
    {
        if (requests.Count == 0)
            return;
        // Loads queued while these run wait for the next frame.
        var batch = requests.ToArray();
        requests.Clear();
        foreach (var (index, additive, unload) in batch)
        {
            if (!unload)
            {
                LoadNow(index, additive);
                continue;
            }
            var scene = loaded.Find(s => s.BuildIndex == index);
            if (scene != null)
                Unload(scene);
        }
    }

    internal GameObject? FindObject(Func<GameObject, bool> match)
    {
        GameObject? found = null;
        VisitObjects(go =>
        {
            if (match(go))
                found = go;
            return found != null;
        }, activeOnly: true);
        return found;
    }

    /// <summary>
    /// Visits the objects of the loaded scenes and then of the persistent scene, depth first in sibling order, until
    /// the visitor answers true; with <paramref name="activeOnly"/> inactive objects and everything below them are
    /// passed over. The visitor only reads: it must not add, remove or move objects.
    /// </summary>
    internal void VisitObjects(Func<GameObject, bool> visit, bool activeOnly)
    {
        foreach (var scene in loaded)
        {
            if (VisitScene(scene, visit, activeOnly))
                return;
        }
        VisitScene(Persistent, visit, activeOnly);
    }

    private static bool VisitScene(Scene scene, Func<GameObject, bool> visit, bool activeOnly)
    {
        var roots = scene.RootTransforms;
        for (var i = 0; i < roots.Count; i++)
        {
            if (VisitTree(roots[i], visit, activeOnly))
                return true;
        }
        return false;
    }

    private static bool VisitTree(Transform t, Func<GameObject, bool> visit, bool activeOnly)
    {
        if (activeOnly && !t.GameObject.ActiveInHierarchy)
            return false;
        if (visit(t.GameObject))
            return true;
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (VisitTree(children[i], visit, activeOnly))
                return true;
        }
        return false;
    }

    private void Unload(Scene scene)
    {
        foreach (var root in scene.RootTransforms.ToArray())
            engine.Destroyer.DestroyNow(root.GameObject);
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (ReferenceEquals(ActiveScene, scene))
            ActiveScene = loaded.Count > 0 ? loaded[^1] : new Scene("Untitled", -1);
        if (!loaded.Contains(ActiveScene))
            loaded.Add(ActiveScene);
        SceneUnloaded?.Invoke(scene);
    }

    private void EnsureRegistered(int buildIndex)
    {
        if (!builders.ContainsKey(buildIndex))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene with build index {buildIndex} is registered.");
    }
}
