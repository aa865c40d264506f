using Tavrin.Configuration;
using Tavrin.Serialization.Json;

namespace Tavrin.Localization;

/// <summary>
/// The translations in their authoring-side form. Written as the tree the service reads (one sub-tree per
/// language, named by <see cref="LocalizationConfigNode.ConvertLanguageToConfigString"/>, of key → text);
/// reading does nothing, since the running service reads that raw sub-tree itself.
/// </summary>
[Serializable]
public class LanguageTranslationsCollection : ICustomJsonSerialization
{
    public List<LanguageTranslations> languageTranslations = new();

    /// <summary>The tree of every language with a name and every pair with a key.</summary>
    public PropertyTree Serialize()
    {
        var tree = new PropertyTree();
        foreach (var language in languageTranslations)
        {
            if (string.IsNullOrEmpty(language.languageName))
                continue;
            var languageKey = LocalizationConfigNode.ConvertLanguageToConfigString(language.languageName);
            if (!tree.PropertyTrees.TryGetValue(languageKey, out var texts))
            {
                texts = new PropertyTree();
                tree.AddPropertyTree(languageKey, texts);
            }
            foreach (var pair in language.translationKeyValues)
            {
                if (!string.IsNullOrEmpty(pair.key))
                    texts.AddOrUpdateProperty(pair.key, pair.value);
            }
        }
        return tree;
    }

    public void Deserialize(PropertyTree propertyTree)
    {
    }
}
