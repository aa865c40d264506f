using Tavrin.FilteredLogger;
using Tavrin.Serialization.Json;
using Tavrin.Utilities;

namespace Tavrin.Configuration;

/// <summary>The writer of the saved patch: a new patch replaces the one applied before, undoing what only that one changed.</summary>
public static partial class ConfigTools
{
    /// <summary>The text that stands for "no value" in a counter-patch (it also turns a sub-tree back into a property).</summary>
    public const string NullText = "null";

    /// <summary>
    /// Lays the patch <paramref name="text"/> over the running configuration in place of the patch applied before:
    /// what only the old patch changed goes back (through its counter-patch), then the new patch goes in. With
    /// <paramref name="permanent"/> the patch and its new counter-patch are saved with their preferences, so the
    /// next start of this build applies it again. False (after a log line) when nothing changed: the patch is the
    /// one applied already, it is malformed, or the old counter-patch cannot be read.
    /// </summary>
    public static bool ApplyPatch(string text, bool permanent)
    {
        ArgumentNullException.ThrowIfNull(text);
        var patchId = GetChecksum(text);
        var hasSavedPatch = storage.PersistentFileExists(LastPatchFileName) && storage.GetPreference(PatchedConfigHashKey) == expectedConfigHash;
        if (hasSavedPatch && storage.GetPreference(LastPatchIdKey) == patchId)
        {
            Log.Info("New patch is identical to currently applied one");
            return false;
        }
        PropertyTree? oldCounterPatch = null;
        if (hasSavedPatch && !TryParse(storage.ReadPersistentFile(LastCounterPatchFileName), out oldCounterPatch))
        {
            Log.Error("Can't load last patch's counter-patch. To prevent data corruption, merge won't happen!");
            return false;
        }
        if (!TryParse(text, out var patch))
        {
            Log.Error(CorruptedConfigMessage);
            return false;
        }

        var config = LoadConfig();
        // The configuration as the build packaged it: the running one with the old patch undone.
        var packaged = Copy(config);
        if (oldCounterPatch is not null)
            packaged.Update(Copy(oldCounterPatch));
        var counterPatch = CounterPatch(packaged, patch!);
        var undo = oldCounterPatch is null ? null : Without(oldCounterPatch, patch!);

        if (permanent)
        {
            storage.WritePersistentFile(LastCounterPatchFileName, JsonParser.GetJsonFromPropertyTree(counterPatch));
            storage.WritePersistentFile(LastPatchFileName, text);
            storage.SetPreference(LastPatchIdKey, patchId);
            storage.SetPreference(PatchedConfigHashKey, expectedConfigHash);
        }
        if (undo is not null)
            config.Update(undo);
        config.Update(Copy(patch!));
        return true;
    }

    private static bool TryParse(string? text, out PropertyTree? tree)
    {
        tree = null;
        if (string.IsNullOrEmpty(text))
            return false;
        try
        {
            tree = JsonParser.ParseDocument(text);
            return true;
        }
        catch (InvalidJsonFormatException)
        {
            return false;
        }
    }

    // The values of `source` at the paths the patch sets: "null" where it has none.
    private static PropertyTree CounterPatch(PropertyTree source, PropertyTree patch)
    {
        var counter = new PropertyTree { HasSequentialLayout = patch.HasSequentialLayout };
        foreach (var (key, subPatch) in patch.PropertyTrees)
        {
            if (source.PropertyTrees.TryGetValue(key, out var existing))
                counter.AddPropertyTree(key, CounterPatch(existing, subPatch));
            else
                counter.AddProperty(key, (SmartProperty<string>)ValueAt(source, key));
        }
        foreach (var (key, _) in patch.Properties)
        {
            if (source.PropertyTrees.TryGetValue(key, out var existing))
                counter.AddPropertyTree(key, Copy(existing));
            else
                counter.AddProperty(key, (SmartProperty<string>)ValueAt(source, key));
        }
        return counter;
    }

    // A copy of the property (kept unquoted when it was), or JSON null.
    private static JsonProperty ValueAt(PropertyTree source, string key) => source.Properties.TryGetValue(key, out var old)
        ? new JsonProperty(old.Value, old is JsonProperty json ? json.ObjectType : JsonObjectType.String)
        : new JsonProperty(NullText, JsonObjectType.Null);

    // The counter-patch without the paths the new patch sets again (the new patch decides those).
    private static PropertyTree? Without(PropertyTree counter, PropertyTree patch)
    {
        var rest = new PropertyTree { HasSequentialLayout = counter.HasSequentialLayout };
        foreach (var (key, subCounter) in counter.PropertyTrees)
        {
            if (patch.PropertyTrees.TryGetValue(key, out var subPatch))
            {
                if (Without(subCounter, subPatch) is { } kept)
                    rest.AddPropertyTree(key, kept);
            }
            else if (!patch.Properties.ContainsKey(key))
            {
                rest.AddPropertyTree(key, Copy(subCounter));
            }
        }
        foreach (var (key, property) in counter.Properties)
        {
            if (!patch.ContainsKey(key))
                rest.AddProperty(key, (SmartProperty<string>)property);
        }
        return rest.Count == 0 ? null : rest;
    }

    private static PropertyTree Copy(PropertyTree tree) => JsonParser.ParseDocument(JsonParser.GetJsonFromPropertyTree(tree));
}
