/*
 * Clone takes a cloner from the thread's idle stack and runs Copy inside a load batch. CopyTree
 * first builds the whole tree, recording copied objects and components in a map and component
 * pairs in a list. CopyFields then goes through the pairs, with CopyValue looking references up in
 * the map. That order matters: a reference may point further down the tree, at something whose
 * copy exists only once the tree is complete. CopyOf runs after Clone and finds a component's copy
 * by its position.
 */
using System.Collections;

namespace Kestle;

/// <summary>
/// Copies a live object with its children and components. Serialized fields are copied deeply (lists and plain
/// records anew); references to objects and components inside the copied tree point at their copies, all others
/// stay as they were. Non-serialized fields keep the values the new component was constructed with.
/// </summary>
internal sealed class ObjectCloner
{
    /// <summary>Copies bigger than this many objects and components leave their cloner to the collector.</summary>
    private const int KeptCapacity = 512;

    // Cloners between copies, kept so that copying a pooled-size object allocates only the copy. A copy's wake-up may
    // copy again, so each copy takes a cloner of its own. Per thread: engines of different threads copy at once.
    [ThreadStatic]
    private static Stack<ObjectCloner>? idle;

    /// <summary>
    /// Keyed by reference because EngineObject's own equality treats all destroyed objects as
    /// equal.
    /// </summary>
    private readonly Dictionary<EngineObject, EngineObject> copies = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Source, Component Copy)> pairs = [];

    public static GameObject Clone(GameObject original, Transform? parent, bool keepWorldPose)
    {
        var cloners = idle ??= new Stack<ObjectCloner>();
        // Popping keeps this cloner out of reach of a nested Clone on the same thread, which would
        // otherwise fill and clear the same collections.
        var cloner = cloners.Count > 0 ? cloners.Pop() : new ObjectCloner();
        try
        {
            return cloner.Copy(original, parent, keepWorldPose);
        }
        finally
        {
            // Read before Clear sets the count to 0. Objects and components count together: 100
            // objects with 5 components each make 600 entries, so that cloner is dropped.
            var kept = cloner.copies.Count <= KeptCapacity;
            cloner.copies.Clear();
            cloner.pairs.Clear();
            if (kept)
                cloners.Push(cloner);
        }
    }

    private GameObject Copy(GameObject original, Transform? parent, bool keepWorldPose)
    {
        GameObject copy;
        // New objects join the batch, so AddComponent and SetActive run no activation callbacks
        // while fields, parent and pose are still incomplete.
        using (original.Engine.BeginLoadBatch())
        {
            copy = CopyTree(original);
            foreach (var (source, target) in pairs)
                CopyFields(source, target);
            if (parent != null)
            {
                copy.Transform.SetParent(parent, worldPositionStays: false);
                if (keepWorldPose)
                {
                    // Scale is left alone: the copy keeps the original's local scale, so its world
                    // size follows the new parent.
                    copy.Transform.Position = original.Transform.Position;
                    copy.Transform.Rotation = original.Transform.Rotation;
                }
            }
            else
            {
                // For a root, local values are world values. An unrotated original of scale 1
                // under a parent of scale 2 becomes a root of scale 2.
                copy.Transform.LocalPosition = original.Transform.Position;
                copy.Transform.LocalRotation = original.Transform.Rotation;
                copy.Transform.LocalScale = original.Transform.LossyScale;
            }
        }
        return copy;
    }

    /// <summary>The copy of <paramref name="source"/> made by the last clone, for returning a component's copy.</summary>
    public static T CopyOf<T>(GameObject originalRoot, GameObject copyRoot, T source) where T : Component
    {
        // Sibling indices from the root down to the source's object; the second child of the
        // root's first child gives 0, 1. The walk goes upwards, hence the inserts at the front.
        // The source must lie at or below originalRoot, or the walk runs past the top.
        var path = new List<int>();
        for (var t = source.Transform; !ReferenceEquals(t, originalRoot.Transform); t = t.Parent!)
            path.Insert(0, t.GetSiblingIndex());
        var target = copyRoot.Transform;
        foreach (var index in path)
            target = target.GetChild(index);
        var sourceIndex = IndexAmongSameType(source);
        var seen = 0;
        foreach (var component in target.GameObject.ComponentList)
        {
            // The count advances only on an exact type match, so subclasses don't shift it. For
            // the second of two alike, sourceIndex is 1: the first match is passed over at 0, the
            // next returned.
            if (component.GetType() == source.GetType() && seen++ == sourceIndex)
                return (T)component;
        }
        throw new InvalidOperationException($"The copy of {source} was not found.");
    }

    private static int IndexAmongSameType(Component source)
    {
        var index = 0;
        foreach (var component in source.GameObject.ComponentList)
        {
            if (ReferenceEquals(component, source))
                return index;
            if (component.GetType() == source.GetType())
                index++;
        }
        return index;
    }

    private GameObject CopyTree(GameObject source)
    {
        var copy = new GameObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        copies[source] = copy;
        foreach (var component in source.ComponentList)
        {
            if (component.IsDestroyed)
                continue;
            // For a transform this returns the one the new object already has, or replaces it with
            // the source's transform type, so no second one appears.
            var target = copy.AddComponent(component.GetType());
            copies[component] = target;
            pairs.Add((component, target));
        }
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        // Each child copy starts as a root and keeps its local pose when moved under its parent.
        // CopyOf relies on children keeping their order.
        foreach (var child in source.Transform.ChildList)
            CopyTree(child.GameObject).Transform.SetParent(copy.Transform, worldPositionStays: false);
        copy.SetActive(source.ActiveSelf);
        return copy;
    }

    private void CopyFields(Component source, Component target)
    {
        // Enabled is carried over separately, so it is copied even for a type without a serialized
        // shape.
        if (source is Behaviour from && target is Behaviour to)
            to.Enabled = from.Enabled;
        var shape = SerializedType.Of(source.GetType());
        if (shape == null)
            return;
        source.SyncSerializedFields();
        foreach (var field in shape.Fields.Fields)
            field.SetValue(target, CopyValue(field.Type, field.GetValue(source)));
    }

    private object? CopyValue(SerializedType type, object? value)
    {
        // Compares as plain object, so a reference to a destroyed object isn't turned into null
        // here.
        if (value == null)
            return null;
        switch (type.Kind)
        {
            case SerializedKind.EngineObject:
                // Assets and objects outside the copied tree aren't in the map, so the copy shares
                // them with the original.
                return copies.TryGetValue((EngineObject)value, out var copy) ? copy : value;
            case SerializedKind.List:
            {
                var list = (IList)Activator.CreateInstance(type.Type)!;
                foreach (var item in (IList)value)
                    list.Add(CopyValue(type.Element!, item));
                return list;
            }
            case SerializedKind.Array:
            {
                var source = (Array)value;
                var array = Array.CreateInstance(type.Element!.Type, source.Length);
                for (var i = 0; i < source.Length; i++)
                    array.SetValue(CopyValue(type.Element, source.GetValue(i)), i);
                return array;
            }
            case SerializedKind.Record:
            {
                var record = type.CreateInstance();
                foreach (var field in type.Fields.Fields)
                    field.SetValue(record, CopyValue(field.Type, field.GetValue(value)));
                return record;
            }
            default:
                // Other kinds are passed on as they are; a reference type landing here is shared,
                // not copied.
                return value;
        }
    }
}
