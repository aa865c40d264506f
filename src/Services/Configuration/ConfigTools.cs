using Tavrin.FilteredLogger;
using Tavrin.Serialization.Json;
using Tavrin.Utilities;

namespace Tavrin.Configuration;

/// <summary>
/// Loads the configuration: the packaged text "Core/config" parsed into a <see cref="Config"/>, with the saved
/// patch "lastPatch.json" laid over it only while the preference "Core_PatchedConfigHash" equals this build's
/// configuration hash. A patch made for another build is deleted with its counter-patch.
/// </summary>
public static partial class ConfigTools
{
    public const string ConfigResourcePath = "Core/config";
    public const string ConfigFileName = "Core/config.json";
    public const string LastPatchFileName = "lastPatch.json";
    public const string LastCounterPatchFileName = "lastCounterPatch.json";
    public const string PatchedConfigHashKey = "Core_PatchedConfigHash";
    public const string LastPatchIdKey = "Core_LastPatchId";
    public const string CorruptedConfigMessage = "Corrupted config file. Check config.json.";

    private static readonly object gate = new();
    private static Config? cachedConfig;
    private static IConfigStorage storage = new ApplicationConfigStorage();
    private static string expectedConfigHash = "";
    private static (string Text, Task<PropertyTree> Tree)? parsingAhead;

    /// <summary>Where texts, patch files and preferences come from.</summary>
    public static IConfigStorage Storage
    {
        get => storage;
        set => storage = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// The MD5 (lower-case hex) of the packaged configuration text, produced when the build packages it; empty
    /// when the build carries none.
    /// </summary>
    public static string ExpectedConfigHash
    {
        get => expectedConfigHash;
        set => expectedConfigHash = value ?? "";
    }

    /// <summary>Whether the packaged text was the unchanged build text (false until loaded, and for the alternative file).</summary>
    public static bool IsConfigFileUnchanged { get; private set; }

    public static string GetConfigHash() => expectedConfigHash;

    public static string GetChecksum(string text) => CryptographyUtility.MD5(text);

    /// <summary>The process-wide configuration, loaded from the packaged text on first use and cached.</summary>
    /// <exception cref="InvalidJsonFormatException">The packaged text is malformed (after logging the corruption).</exception>
    public static Config LoadConfig() => LoadConfig(false);

    public static Config LoadConfig(bool forceReload)
    {
        lock (gate)
        {
            if (cachedConfig is null || forceReload)
                cachedConfig = LoadConfig(LoadConfigText(false));
            return cachedConfig;
        }
    }

    /// <summary>A configuration from the alternative file when it exists, else from the packaged text; not cached.</summary>
    public static Config LoadConfigFromFile() => LoadConfig(LoadConfigText(true));

    /// <summary>A configuration from <paramref name="text"/> with the saved-patch rule; empty for no text.</summary>
    /// <exception cref="InvalidJsonFormatException">The text is malformed (after logging the corruption).</exception>
    public static Config LoadConfig(string? text)
    {
        if (text is null)
            return new Config();
        var config = new Config(TakeParsedAhead(text) ?? Parse(text));
        ApplySavedPatch(config);
        return config;
    }

    /// <summary>
    /// Parses the packaged configuration text on the thread pool (the framework's reader takes about 20 ms for it), for
    /// the next load of the same text to take instead of parsing it itself; a text that does not parse is left to that
    /// load, which reports it. A program calls it while it starts, before the first load.
    /// </summary>
    public static void ParsePackagedTextAhead()
    {
        if (storage.LoadPackagedText(ConfigResourcePath) is not { Length: > 0 } text)
            return;
        lock (gate)
            parsingAhead = (text, Task.Run(() => JsonParser.ParseDocument(text)));
    }

    /// <summary>The tree parsed ahead from this very text, once; null when there is none or its parse failed.</summary>
    private static PropertyTree? TakeParsedAhead(string text)
    {
        (string Text, Task<PropertyTree> Tree)? ahead;
        lock (gate)
        {
            ahead = parsingAhead;
            parsingAhead = null;
        }
        if (ahead is not { } parsed || !string.Equals(parsed.Text, text, StringComparison.Ordinal))
            return null;
        try
        {
            return parsed.Tree.GetAwaiter().GetResult();
        }
        catch (InvalidJsonFormatException)
        {
            return null;
        }
    }

    /// <summary>The configuration text: the alternative file when asked and present, else the packaged text.</summary>
    public static string? LoadConfigText(bool checkStreamingAssets)
    {
        if (checkStreamingAssets && storage.ReadPackagedFile(ConfigFileName) is { } fileText)
        {
            IsConfigFileUnchanged = false;
            return fileText;
        }
        var text = storage.LoadPackagedText(ConfigResourcePath);
        if (string.IsNullOrEmpty(text))
        {
            IsConfigFileUnchanged = false;
            Log.Warning("Local config not found");
            return null;
        }
        IsConfigFileUnchanged = GetChecksum(text) == expectedConfigHash;
        return text;
    }

    /// <summary>Forgets the cached configuration.</summary>
    public static void ResetConfigCache()
    {
        lock (gate)
        {
            cachedConfig = null;
            parsingAhead = null;
        }
    }

    /// <summary>Back to the state of a fresh process: no cache, the application's storage, no expected hash. For tests.</summary>
    public static void Reset()
    {
        lock (gate)
        {
            cachedConfig = null;
            parsingAhead = null;
            storage = new ApplicationConfigStorage();
            expectedConfigHash = "";
            IsConfigFileUnchanged = false;
        }
    }

    private static PropertyTree Parse(string text)
    {
        try
        {
            // A text cut short is refused: taking the part before the cut would silently drop settings.
            return JsonParser.ParseDocument(text);
        }
        catch (InvalidJsonFormatException)
        {
            Log.Error(CorruptedConfigMessage);
            throw;
        }
    }

    private static void ApplySavedPatch(Config config)
    {
        if (!storage.PersistentFileExists(LastPatchFileName))
            return;
        if (storage.GetPreference(PatchedConfigHashKey) != expectedConfigHash)
        {
            DiscardSavedPatch();
            return;
        }
        var patchText = storage.ReadPersistentFile(LastPatchFileName);
        if (string.IsNullOrEmpty(patchText))
            return;
        PropertyTree patch;
        try
        {
            patch = Parse(patchText);
        }
        catch (InvalidJsonFormatException failure)
        {
            // A damaged patch must not keep the application from starting: drop it and run on the packaged text.
            Log.ErrorFormat("The saved configuration patch '{0}' is unreadable (at '{1}') and was discarded: {2}", LastPatchFileName, failure.Path, failure.Message);
            DiscardSavedPatch();
            return;
        }
        config.Update(patch);
    }

    private static void DiscardSavedPatch()
    {
        storage.SetPreference(PatchedConfigHashKey, "");
        storage.SetPreference(LastPatchIdKey, "");
        storage.DeletePersistentFile(LastPatchFileName);
        storage.DeletePersistentFile(LastCounterPatchFileName);
    }
}
