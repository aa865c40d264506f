using Tavrin.Utilities;

namespace Tavrin.Localization;

/// <summary>One piece of text to show: a translation key, or a raw text.</summary>
[Serializable]
public class LocalizedEntry
{
    public bool isValueLocalizedStringKey = true;
    public string? localizedStringKey;
    public string? rawString;

    /// <summary>A key entry without a key.</summary>
    public LocalizedEntry()
    {
    }

    public LocalizedEntry(string? key) => localizedStringKey = key;

    /// <summary>The text goes to the key when <paramref name="isKey"/> is set, else to the raw text.</summary>
    public LocalizedEntry(string? value, bool isKey)
    {
        isValueLocalizedStringKey = isKey;
        if (isKey)
            localizedStringKey = value;
        else
            rawString = value;
    }

    public bool isLocaleKey
    {
        get => isValueLocalizedStringKey;
        set => isValueLocalizedStringKey = value;
    }

    public string? localeKey
    {
        get => localizedStringKey;
        set => localizedStringKey = value;
    }

    /// <summary>
    /// With the localization service: a key's translation (the key itself when missing) or the raw text; without
    /// it, the key or the raw text. Never null.
    /// </summary>
    public string Value => GetTranslatedString();

    public string GetTranslatedString()
    {
        if (!isValueLocalizedStringKey)
            return rawString ?? "";
        if (Application.ApplicationIsPlaying && Core.Localization is { } service)
        {
            service.TryGetString(localizedStringKey, out var text);
            return text;
        }
        return localizedStringKey ?? "";
    }

    /// <summary>The key or the raw text, untranslated.</summary>
    public string Source => (isValueLocalizedStringKey ? localizedStringKey : rawString) ?? "";

    public override string ToString() => Source;
}
