/*
 * Serves typed settings records out of a property tree and keeps them in step with later patches.
 * A request finds the sub-tree by key, reuses the live record cached for that tree or deserializes
 * a new one, and falls back to a defaults record cached by key when this yields nothing. Both
 * caches hold weak references, so callers own the records' lifetimes. A patch changes the tree
 * first and then the cached records, which it finds by the identity of their sub-trees.
 */
using Tavrin.FilteredLogger;
using Tavrin.Serialization.Json;
using Tavrin.Utilities;

namespace Tavrin.Configuration;

/// <summary>
/// The configuration: a property tree whose named sub-trees are handed out as typed records. The same record
/// object is returned for a sub-tree while someone holds it; a patch updates live records in place.
/// </summary>
public sealed class Config : PropertyTree
{
    /// <summary>
    /// Keyed by reference, so two paths that reach the same sub-tree share one record, while equal
    /// content in separate trees does not.
    /// </summary>
    private readonly Dictionary<PropertyTree, WeakReference<object>> recordsByTree = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, WeakReference<object>> defaultsByKey = new(StringComparer.Ordinal);

    public Config()
    {
        ObjectChanged += OnObjectChanged;
    }

    /// <summary>Takes over the maps of a parsed tree (no copy).</summary>
    public Config(PropertyTree tree)
        : base(tree)
    {
        // The maps are shared with the source tree but its event is not: only additions and
        // updates made through this object reach the handler.
        ObjectChanged += OnObjectChanged;
    }

    /// <summary>The record of the sub-tree under <paramref name="key"/>, or a defaults record when absent or unreadable.</summary>
    public T GetDeserializedPropertyTree<T>(string key)
        where T : class =>
        (T)GetDeserializedPropertyTree(typeof(T), key)!;

    public object? GetDeserializedPropertyTree(Type type, string key)
    {
        ArgumentNullException.ThrowIfNull(type);
        object? record = null;
        try
        {
            // A plain property under the key is logged as an error; a key that is absent
            // altogether goes straight to the defaults.
            if (GetPropertyTree(key) is { } tree)
                record = RecordOf(type, key, tree);
            else if (FindProperty(key) is { } value)
                Log.ErrorFormat("Config node '{0}' holds the value '{1}' instead of an object; defaulting values.", key, value.Value);
        }
        catch (Exception failure)
        {
            Log.ErrorFormat("Error while deserializing config for key {0}:\n{1}\n{2}\n{3}. Defaulting values",
                key, failure.GetType(), failure.Message, failure.StackTrace);
            record = null;
        }
        return record ?? DefaultsFor(type, key);
    }

    /// <summary>Lays a patch over the configuration, then updates the live records of the patched nodes in place.</summary>
    public override void Update(PropertyTree patch)
    {
        // This raises ObjectChanged before the loop runs, so nodes get OnOwnerContainerUpdated
        // while their fields still hold the values from before the patch.
        base.Update(patch);
        foreach (var (key, patchTree) in patch.PropertyTrees)
        {
            // A sub-tree the patch has just added has no record yet and is skipped; its first
            // request reads the merged tree.
            if (GetPropertyTree(key) is not { } tree || !TryGetLive(recordsByTree, tree, out var record))
                continue;
            JsonDeserializer.Populate(record, patchTree);
            if (record is IExternallyUpdatable { WantsExternalUpdates: true } updatable)
                updatable.UpdatedExternally();
        }
    }

    /// <summary>Forgets every handed-out record; the next request makes new ones.</summary>
    public void ClearWeakReferences()
    {
        // Records still held by callers stay usable, but later patches no longer reach them.
        recordsByTree.Clear();
        defaultsByKey.Clear();
    }

    private object? RecordOf(Type type, string key, PropertyTree tree)
    {
        if (TryGetLive(recordsByTree, tree, out var cached))
        {
            if (type.IsInstanceOfType(cached))
                return cached;
            Log.ErrorFormat(
                "Requested property tree as type '{0}' is incompatible with instance cache (type '{1}'). This error might be caused because an incorrect type or property tree key was selected for getting a deserialized property tree from Config.",
                type.FullName, cached.GetType().FullName ?? "null");
            // This record is not cached: the first type keeps the slot, so each mismatched request
            // builds another object that patches do not update.
            return Fill(type, key, tree);
        }
        var record = Fill(type, key, tree);
        if (record is not null)
            recordsByTree[tree] = new WeakReference<object>(record);
        return record;
    }

    private static object? Fill(Type type, string key, PropertyTree tree)
    {
        // Comparing the count before and after detects values that failed to convert without an
        // exception: 3 before and 5 after logs one line, and the record is still returned.
        var errorsBefore = JsonValueConverter.FailureCount;
        object? record;
        try
        {
            record = JsonDeserializer.DeserializeFromPropertyTree(type, tree, new DeserializationArgs(), key);
        }
        catch (Exception failure)
        {
            Log.ErrorFormat("Json deserialization exception.\n{0}", failure);
            // Null makes the caller use defaults and leaves the tree uncached, so the next request
            // tries again.
            return null;
        }
        if (JsonValueConverter.FailureCount != errorsBefore)
            Log.ErrorFormat("Config node '{0}' holds values that do not fit {1}; those fields took fallback values.", key, type.Name);
        return record;
    }

    private object? DefaultsFor(Type type, string key)
    {
        // Unlike the per-tree cache, a request for another type replaces the entry here.
        if (TryGetLive(defaultsByKey, key, out var cached) && type.IsInstanceOfType(cached))
            return cached;
        Log.InfoFormat("Could not find property tree data under {0}. Defaulting values!", key);
        var record = ReflectionUtility.CreateInstance(type);
        if (record is not null)
            defaultsByKey[key] = new WeakReference<object>(record);
        return record;
    }

    private void OnObjectChanged()
    {
        // Overrides called from this loop must not cause a new record to be cached, because adding
        // to the dictionary ends its enumeration with an exception.
        foreach (var weak in recordsByTree.Values)
        {
            if (weak.TryGetTarget(out var record) && record is ConfigNode node)
                node.OnOwnerContainerUpdated();
        }
    }

    private static bool TryGetLive<TKey>(Dictionary<TKey, WeakReference<object>> cache, TKey key, out object record)
        where TKey : notnull
    {
        if (cache.TryGetValue(key, out var weak) && weak.TryGetTarget(out var target) && IsAlive(target))
        {
            record = target;
            return true;
        }
        record = null!;
        return false;
    }

    // A destroyed engine object counts as gone.
    private static bool IsAlive(object target) => target is not Kestle.EngineObject engineObject || Kestle.EngineObject.IsAlive(engineObject);
}
