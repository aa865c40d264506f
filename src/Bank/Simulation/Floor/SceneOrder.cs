using Kestle;

namespace Bank.Simulation;

/// <summary>Orders transforms as a walk of the loaded scenes meets them: scene by scene, depth first, siblings in order.</summary>
public static class SceneOrder
{
    public static int Compare(Transform a, Transform b)
    {
        if (ReferenceEquals(a, b))
            return 0;
        if (!ReferenceEquals(a.GameObject.Scene, b.GameObject.Scene))
            return SceneRank(a.GameObject.Scene).CompareTo(SceneRank(b.GameObject.Scene));
        var depthA = Depth(a);
        var depthB = Depth(b);
        var upA = a;
        var upB = b;
        for (; depthA > depthB; depthA--)
            upA = upA.Parent!;
        for (; depthB > depthA; depthB--)
            upB = upB.Parent!;
        // One is the other's ancestor: the ancestor comes first.
        if (ReferenceEquals(upA, upB))
            return ReferenceEquals(upA, a) ? -1 : 1;
        while (!ReferenceEquals(upA.Parent, upB.Parent))
        {
            upA = upA.Parent!;
            upB = upB.Parent!;
        }
        return upA.GetSiblingIndex().CompareTo(upB.GetSiblingIndex());
    }

    private static int Depth(Transform t)
    {
        var depth = 0;
        for (var up = t.Parent; up is not null; up = up.Parent)
            depth++;
        return depth;
    }

    /// <summary>Loaded scenes in load order, then the scene of objects kept across loads.</summary>
    private static int SceneRank(Scene scene)
    {
        var loaded = Engine.Current.Scenes.Loaded;
        for (var i = 0; i < loaded.Count; i++)
        {
            if (ReferenceEquals(loaded[i], scene))
                return i;
        }
        return int.MaxValue;
    }
}
