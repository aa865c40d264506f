using Tavrin.Diagnostics;
using Tavrin.FilteredLogger;
using Tavrin.Utilities;

namespace Tavrin.Configuration;

/// <summary>
/// A tree of text properties and named sub-trees, both kept in insertion order. A key names either a property
/// or a sub-tree, never both. Look-ups take "/" paths: a key not found directly that contains "/" is split at
/// its first "/" and resolved in the sub-tree named by the head (keys may themselves contain "/").
/// </summary>
public class PropertyTree
{
    private const char PathSeparator = '/';

    private OrderedDictionary<string, SmartProperty<string>> properties;
    private OrderedDictionary<string, PropertyTree> propertyTrees;
    private bool eventsEnabled = true;

    public PropertyTree()
    {
        properties = new OrderedDictionary<string, SmartProperty<string>>(StringComparer.Ordinal);
        propertyTrees = new OrderedDictionary<string, PropertyTree>(StringComparer.Ordinal);
    }

    /// <summary>Takes over the maps and layout of <paramref name="source"/> without copying them.</summary>
    protected PropertyTree(PropertyTree source)
    {
        ArgumentNullException.ThrowIfNull(source);
        properties = source.properties;
        propertyTrees = source.propertyTrees;
        HasSequentialLayout = source.HasSequentialLayout;
    }

    /// <summary>Raised after an addition (while events are on) and after <see cref="Update"/>.</summary>
    public event Action? ObjectChanged;

    /// <summary>Set for trees read from a JSON array; keys are then the element indexes.</summary>
    public bool HasSequentialLayout { get; set; }

    public IReadOnlyDictionary<string, SmartProperty<string>> Properties => properties;

    public IReadOnlyDictionary<string, PropertyTree> PropertyTrees => propertyTrees;

    /// <summary>The number of properties and sub-trees.</summary>
    public int Count => properties.Count + propertyTrees.Count;

    public bool ContainsKey(string key) => ContainsPropertyKey(key) || ContainsPropertyTreeKey(key);

    public bool ContainsPropertyKey(string key) => key is not null && properties.ContainsKey(key);

    public bool ContainsPropertyTreeKey(string key) => key is not null && propertyTrees.ContainsKey(key);

    /// <summary>The property at the key or path; null when there is none.</summary>
    public SmartProperty<string>? GetProperty(string key)
    {
        if (key is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(key)));
            return null;
        }
        if (properties.TryGetValue(key, out var property))
            return property;
        if (!TrySplit(key, out var head, out var rest))
            return null;
        if (!propertyTrees.TryGetValue(head, out var tree))
        {
            WarnUnresolved(key);
            return null;
        }
        return tree.GetProperty(rest);
    }

    /// <summary>The property at the key or path; null when any level is missing, without warnings.</summary>
    public SmartProperty<string>? FindProperty(string key)
    {
        if (key is null)
            return null;
        if (properties.TryGetValue(key, out var property))
            return property;
        return TrySplit(key, out var head, out var rest) && propertyTrees.TryGetValue(head, out var tree) ? tree.FindProperty(rest) : null;
    }

    /// <summary>The property at the key or path, created with <paramref name="defaultValue"/> (and missing sub-trees) when absent.</summary>
    public SmartProperty<string>? GetProperty(string key, string defaultValue)
    {
        if (key is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(key)));
            return null;
        }
        if (properties.TryGetValue(key, out var property))
            return property;
        if (TrySplit(key, out var head, out var rest) && !properties.ContainsKey(head))
        {
            if (!propertyTrees.TryGetValue(head, out var tree))
            {
                tree = new PropertyTree();
                AddPropertyTree(head, tree);
            }
            return tree.GetProperty(rest, defaultValue);
        }
        var created = new SmartProperty<string>(defaultValue);
        return AddProperty(key, created) ? created : null;
    }

    /// <summary>The sub-tree at the key or path; null when missing (a missing path head is warned about).</summary>
    public PropertyTree? GetPropertyTree(string key)
    {
        if (key is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(key)));
            return null;
        }
        if (propertyTrees.TryGetValue(key, out var tree))
            return tree;
        if (!TrySplit(key, out var head, out var rest))
            return null;
        if (!propertyTrees.TryGetValue(head, out var sub))
        {
            WarnUnresolved(key);
            return null;
        }
        return sub.GetPropertyTree(rest);
    }

    public bool AddProperty(string key, string? value) => AddProperty(key, new SmartProperty<string>(value!));

    /// <summary>Adds a property; a key already in use is reported through <see cref="Exceptions.Throw"/>.</summary>
    public bool AddProperty(string key, SmartProperty<string> property)
    {
        if (!CanAdd(key))
            return false;
        properties.Add(key, property);
        RaiseChangedIfEnabled();
        return true;
    }

    /// <summary>Sets the value of the property at the key (announcing a change), or adds it.</summary>
    public void AddOrUpdateProperty(string key, string? value)
    {
        if (key is not null && properties.TryGetValue(key, out var property))
            property.Value = value!;
        else
            AddProperty(key!, value);
    }

    public bool RemoveProperty(string key) => key is not null && properties.Remove(key);

    /// <summary>Adds a sub-tree; a key already in use is reported through <see cref="Exceptions.Throw"/>.</summary>
    public bool AddPropertyTree(string key, PropertyTree tree)
    {
        ArgumentNullException.ThrowIfNull(tree);
        if (!CanAdd(key))
            return false;
        propertyTrees.Add(key, tree);
        RaiseChangedIfEnabled();
        return true;
    }

    public bool RemovePropertyTree(string key) => key is not null && propertyTrees.Remove(key);

    /// <summary>
    /// Lays <paramref name="patch"/> over this tree: sub-trees merge recursively, a patch sub-tree replaces a
    /// property, a patch property replaces a sub-tree only when its text is "null", and changed values are
    /// announced after the whole patch is in, followed by <see cref="ObjectChanged"/>.
    /// </summary>
    public virtual void Update(PropertyTree patch)
    {
        ArgumentNullException.ThrowIfNull(patch);
        var changes = new List<(SmartProperty<string> Property, string Old)>();
        Merge(patch, changes);
        foreach (var (property, old) in changes)
            property.SendUpdateEvent(old);
        ObjectChanged?.Invoke();
    }

    private void Merge(PropertyTree patch, List<(SmartProperty<string> Property, string Old)> changes)
    {
        var wasEnabled = eventsEnabled;
        eventsEnabled = false;
        try
        {
            foreach (var (key, patchTree) in patch.propertyTrees)
            {
                if (propertyTrees.TryGetValue(key, out var existing))
                {
                    // An array laid over an object (or the reverse) is most likely a mistake of the patch: say so.
                    if (existing.HasSequentialLayout != patchTree.HasSequentialLayout)
                        Log.WarningFormat("The patch's value under '{0}' is {1} where the tree has {2}; it is merged into it.", key,
                            patchTree.HasSequentialLayout ? "an array" : "an object", existing.HasSequentialLayout ? "an array" : "an object");
                    existing.Merge(patchTree, changes);
                    continue;
                }
                properties.Remove(key);
                AddPropertyTree(key, patchTree);
            }

            foreach (var (key, patchProperty) in patch.properties)
            {
                if (propertyTrees.ContainsKey(key))
                {
                    if (patchProperty.Value == "null")
                    {
                        propertyTrees.Remove(key);
                        AddProperty(key, patchProperty);
                    }
                    else
                    {
                        Log.Warning("The change from PropertyTree to Property is not supported for values other than 'null'!");
                    }
                    continue;
                }
                if (properties.TryGetValue(key, out var existing))
                {
                    var old = existing.Value;
                    if (existing.Update(patchProperty.Value))
                        changes.Add((existing, old));
                    continue;
                }
                AddProperty(key, patchProperty);
            }
        }
        finally
        {
            eventsEnabled = wasEnabled;
        }
    }

    /// <summary>Raises <see cref="ObjectChanged"/>.</summary>
    protected void RaiseObjectChanged() => ObjectChanged?.Invoke();

    private bool CanAdd(string key)
    {
        if (key is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(key)));
            return false;
        }
        if (properties.ContainsKey(key))
        {
            Exceptions.Throw(new ArgumentException(
                $"A property with the same key '{key}' already exists in the property tree. Consider using AddOrUpdateProperty method if you want different behaviour.",
                nameof(key)));
            return false;
        }
        if (propertyTrees.ContainsKey(key))
        {
            Exceptions.Throw(new ArgumentException($"A property tree with the same key '{key}' already exists in the property tree.", nameof(key)));
            return false;
        }
        return true;
    }

    private void RaiseChangedIfEnabled()
    {
        if (eventsEnabled)
            ObjectChanged?.Invoke();
    }

    private static bool TrySplit(string key, out string head, out string rest)
    {
        var separator = key.IndexOf(PathSeparator);
        if (separator < 0)
        {
            head = rest = "";
            return false;
        }
        head = key[..separator];
        rest = key[(separator + 1)..];
        return true;
    }

    private static void WarnUnresolved(string path) =>
        Log.WarningFormat("Requested path {0} cannot be resolved in property tree ", path);
}
