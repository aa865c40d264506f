namespace Kestle;

/// <summary>A loaded scene: a list of root objects. Scenes with a build index come from the engine's scene list.</summary>
public sealed class Scene
{
    private readonly List<Transform> roots = [];

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>The scene's index in the engine's scene list, or -1 for scenes made at run time.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    public int RootCount => roots.Count;

    /// <summary>Fills <paramref name="results"/> (cleared first) with the root objects in order.</summary>
    public void GetRootGameObjects(List<GameObject> results)
    {
        results.Clear();
        foreach (var root in roots)
            results.Add(root.GameObject);
    }

    public GameObject[] GetRootGameObjects()
    {
        var list = new List<GameObject>(roots.Count);
        GetRootGameObjects(list);
        return [.. list];
    }

    public override string ToString() => $"{Name} ({BuildIndex})";

    internal List<Transform> RootTransforms => roots;

    internal void AddRoot(GameObject go) => roots.Add(go.Transform);

    internal void RemoveRoot(GameObject go) => go.Transform.RemoveFrom(roots);

    internal void ReplaceRoot(Transform old, Transform next) => roots[roots.IndexOf(old)] = next;

    internal void SetRootIndex(GameObject go, int index)
    {
        roots.Remove(go.Transform);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go.Transform);
    }
}
