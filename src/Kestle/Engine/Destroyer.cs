/*
 * Records destruction requests and carries them out when the engine calls ProcessDue near the end
 * of a frame. Destroy only stores the target; ProcessDue moves expired delays in with the
 * end-of-frame requests and hands each target to DestroyNow, which acts at once. A game object
 * goes down with its whole tree, a component is also removed from its owner, and other objects are
 * destroyed as assets.
 */
namespace Kestle;

/// <summary>Destroys objects now, at the end of the frame, or after a delay of game time.</summary>
internal sealed class Destroyer(EngineTime time)
{
    private readonly List<EngineObject> endOfFrame = [];
    private readonly List<(EngineObject Target, double DueAt)> delayed = [];
    private readonly List<EngineObject> dueNow = [];

    public void Destroy(EngineObject target, float delaySeconds)
    {
        if (target.IsDestroyed)
            return;
        if (target is Transform)
            throw new InvalidOperationException($"A transform cannot be destroyed on its own; destroy its object '{target.Name}'.");
        // A zero or negative delay means the end of the frame; a delay of 2.5 at frame time 10
        // falls due at 12.5.
        if (delaySeconds > 0)
            delayed.Add((target, time.FrameTime + (double)delaySeconds));
        else
            endOfFrame.Add(target);
    }

    /// <summary>Destroys what is due: every end-of-frame request and every delay that has run out.</summary>
    public void ProcessDue()
    {
        // Walks backwards so RemoveAt never shifts an unvisited entry; delays expiring together
        // are therefore destroyed latest request first.
        for (var i = delayed.Count - 1; i >= 0; i--)
        {
            if (time.FrameTime + 1e-5 >= delayed[i].DueAt)
            {
                endOfFrame.Add(delayed[i].Target);
                delayed.RemoveAt(i);
            }
        }
        if (endOfFrame.Count == 0)
            return;
        // Destroy callbacks may request more destruction; those wait for the next frame.
        dueNow.AddRange(endOfFrame);
        endOfFrame.Clear();
        foreach (var target in dueNow)
            DestroyNow(target);
        dueNow.Clear();
    }

    public void DestroyNow(EngineObject target)
    {
        switch (target)
        {
            // Tested first, so a target requested twice, or already destroyed with its parent in
            // this pass, is skipped.
            case { IsDestroyed: true } or { IsTearingDown: true }:
                return;
            case GameObject go:
                TearDownTree(go);
                go.Transform.DetachForDestroy();
                return;
            case Transform:
                throw new InvalidOperationException($"A transform cannot be destroyed on its own; destroy its object '{target.Name}'.");
            case Component component:
                var owner = component.GameObject;
                component.TearDown();
                owner.RemoveComponent(component);
                return;
            default:
                target.DestroyAsset();
                return;
        }
    }

    private static void TearDownTree(GameObject go)
    {
        if (go.IsDestroyed || go.IsTearingDown)
            return;
        // Set before any teardown, so a nested destroy of this object returns early and
        // ObjectCount drops once.
        go.IsTearingDown = true;
        var components = go.ComponentList;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            // The index is checked again because a teardown may shrink the list; the transform
            // waits, as its child list is still needed below.
            if (i < components.Count && components[i] is not Transform)
                components[i].TearDown();
        }
        var children = go.Transform.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (i < children.Count)
                TearDownTree(children[i].GameObject);
        }
        go.Transform.TearDown();
        go.MarkObjectDestroyed();
        go.Engine.ObjectCount--;
    }
}
