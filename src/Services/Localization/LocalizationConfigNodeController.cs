using Tavrin.Configuration;
using Tavrin.FilteredLogger;

namespace Tavrin.Localization;

/// <summary>The service's view of its node: the supported languages in order, and the raw translations tree.</summary>
public sealed class LocalizationConfigNodeController
{
    /// <summary>The node last loaded (defaults until <see cref="Load"/>).</summary>
    public LocalizationConfigNode configNode = new();

    /// <summary>The node's languages whose <c>isSupported</c> is set, in configuration order.</summary>
    public readonly List<ILanguage> languagesCache = new();

    /// <summary>The node's "languageTranslationsCollection" sub-tree, or null.</summary>
    public PropertyTree? localizationPropertyTree;

    /// <summary>Reads the "localization" node of <paramref name="config"/> (defaults without one).</summary>
    public void Load(Config? config)
    {
        configNode = config?.GetDeserializedPropertyTree<LocalizationConfigNode>(LocalizationConfigNode.ConfigKey) ?? new LocalizationConfigNode();
        localizationPropertyTree = config?.GetPropertyTree(LocalizationConfigNode.ConfigKey) is { } node &&
                                   node.PropertyTrees.TryGetValue(LocalizationConfigNode.TranslationsKey, out var translations)
            ? translations
            : null;
        languagesCache.Clear();
        foreach (var language in Configured)
        {
            if (language is { isSupported: true })
                languagesCache.Add(language);
        }
    }

    /// <summary>
    /// The first configured language named <paramref name="name"/> (ordinal, ignoring case) when it is supported;
    /// null with a warning for an unsupported one and with an error for an unknown name.
    /// </summary>
    public ILanguage? GetLanguage(string? name)
    {
        foreach (var language in Configured)
        {
            if (language is null || !string.Equals(language.name, name, StringComparison.OrdinalIgnoreCase))
                continue;
            if (language.isSupported)
                return language;
            Log.WarningFormat("Language `{0}` is in config, but is unsupported.", name);
            return null;
        }
        Log.ErrorFormat("There's no language with identifier: '{0}' in the Localization Config Node.", name);
        return null;
    }

    /// <summary>Whether a configured language (supported or not) has the name of <paramref name="language"/>.</summary>
    public bool IsConfigured(ILanguage language)
    {
        foreach (var configured in Configured)
        {
            if (configured is not null && string.Equals(configured.name, language.Name, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    // A null list (a damaged node) holds no languages.
    private List<Language> Configured => configNode.languages ?? [];

    /// <summary>The translations of <paramref name="language"/> (key → text), or null.</summary>
    public PropertyTree? TranslationsOf(ILanguage language) =>
        localizationPropertyTree is not null && language.Name is not null &&
        localizationPropertyTree.PropertyTrees.TryGetValue(LocalizationConfigNode.ConvertLanguageToConfigString(language.Name), out var texts)
            ? texts
            : null;
}
