using Tavrin.FilteredLogger;
using Tavrin.Serialization.Json;

namespace Tavrin.Configuration;

/// <summary>
/// A node that also carries free-form generic data: a tree kept as JSON text in <see cref="serializedGenericData"/>,
/// parsed on first use and written back (when changed) before the node is saved.
/// </summary>
public abstract class SerializedConfigNode : ConfigNode
{
    /// <summary>The generic data as compact JSON text.</summary>
    public string serializedGenericData = "";

    private PropertyTree? genericData;
    private bool isDirty;

    /// <summary>Whether the generic data changed since it was last written back.</summary>
    public bool IsDirty => isDirty;

    /// <summary>The whole generic data, parsed from <see cref="serializedGenericData"/> on first use.</summary>
    public PropertyTree GetGenericData() => genericData ??= ParseGenericData();

    /// <summary>The sub-tree at a "/"-separated path of the generic data; null when a level is missing.</summary>
    public PropertyTree? GetGenericData(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var tree = GetGenericData();
        foreach (var key in path.Split('/'))
        {
            if (!tree.PropertyTrees.TryGetValue(key, out var sub))
                return null;
            tree = sub;
        }
        return tree;
    }

    /// <summary>The sub-tree at a "/"-separated path, creating missing levels as empty trees.</summary>
    public PropertyTree GetOrCreateGenericData(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var tree = GetGenericData();
        foreach (var key in path.Split('/'))
        {
            if (!tree.PropertyTrees.TryGetValue(key, out var sub))
            {
                sub = new PropertyTree();
                if (!tree.AddPropertyTree(key, sub))
                    return sub;
            }
            tree = sub;
        }
        return tree;
    }

    /// <summary>Marks the generic data changed; the node is then no longer up to date with the configuration.</summary>
    public void SetGenericDataDirty()
    {
        isDirty = true;
        isUpToDateWithConfig = false;
    }

    /// <summary>Writes changed generic data back into <see cref="serializedGenericData"/>.</summary>
    public void WriteBackGenericData()
    {
        if (!isDirty)
            return;
        serializedGenericData = Json.GetJsonFromPropertyTree(GetGenericData());
        isDirty = false;
    }

    public override void OnWillSerialize() => WriteBackGenericData();

    private PropertyTree ParseGenericData()
    {
        if (string.IsNullOrWhiteSpace(serializedGenericData))
            return new PropertyTree();
        try
        {
            return JsonParser.ParseDocument(serializedGenericData);
        }
        catch (InvalidJsonFormatException failure)
        {
            Log.ErrorFormat("The generic data of config node '{0}' is malformed and was dropped: {1}", Key, failure.Message);
            return new PropertyTree();
        }
    }
}
