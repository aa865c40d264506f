using System.Globalization;
using System.Text.RegularExpressions;
using Kestle;
using Tavrin.Diagnostics;
using Tavrin.FilteredLogger;
using Tavrin.Utilities;

namespace Tavrin.Localization;

/// <summary>
/// Turns a translation key (or a raw text) and its parameters into the final text of one label: translated,
/// formatted, case-converted, in a font that can show it, ordered for right-to-left scripts, wrapped at word
/// boundaries and scaled to fit the label's box. Every change updates at once when it can; otherwise the
/// controller stays dirty until the next change or language change. Main thread.
/// </summary>
[Serializable]
public partial class LocalizedLabelController : ILanguageChangeObserver
{
    /// <summary>Markup tags: opening and closing tags, and tags with a colour or a number.</summary>
    public static readonly Regex RichTextPattern = new("(<\\/?\\w+>)|(<\\w+=(\\\"?#\\w+\\\"?|\\d+)>)", RegexOptions.Compiled);

    public WrapMode wrapMode = WrapMode.NotAllowed;
    public bool useNonLocalizedTextInput;
    public string nonLocalizedText = "";
    [SerializeField] private bool useLanguageFontForNonLocalized;
    public string localizedStringKey = "";
    public List<string> parameters = new();

    /// <summary>Most lines a wrap may produce; 0 or less: no limit.</summary>
    public int maxWrapLines;

    public TextCaseFormat caseFormat = TextCaseFormat.Raw;

    [NonSerialized] private ILocalizedLabel? label;
    [NonSerialized] private Font? initialFont;
    [NonSerialized] private bool isDirty = true;

    /// <summary>The label shows another font than <see cref="InitialFont"/>.</summary>
    public bool UsingReplacementFont { get; private set; }

    public bool RegisteredInLocalizationService { get; private set; }

    public float PreferredWidth { get; private set; }

    public float PreferredHeight { get; private set; }

    public bool IsDirty => isDirty;

    public ILocalizedLabel? Label => label;

    public string localeKey
    {
        get => localizedStringKey;
        set => SetText(value);
    }

    /// <summary>Reordering is decided per text, so this is always false.</summary>
    public bool ApplyBiDi => false;

    /// <summary>The designer's font, taken from the label at <see cref="Initialize"/>.</summary>
    public Font? InitialFont
    {
        get => initialFont;
        set
        {
            initialFont = value;
            MarkDirty();
        }
    }

    /// <summary>Choose the font by language also for raw text.</summary>
    public bool UseLanguageFontForNonLocalized
    {
        get => useLanguageFontForNonLocalized;
        set
        {
            if (useLanguageFontForNonLocalized == value)
                return;
            useLanguageFontForNonLocalized = value;
            MarkDirty();
        }
    }

    public void Initialize(ILocalizedLabel localizedLabel)
    {
        label = localizedLabel ?? throw new ArgumentNullException(nameof(localizedLabel));
        initialFont = localizedLabel.Font;
        UsingReplacementFont = false;
        RegisterIfNeeded();
    }

    public void Deinitialize()
    {
        if (RegisteredInLocalizationService && Core.Localization is { } service)
            service.UnregisterILanguageChangeObserver(this);
    }

    public void SetText(string? key) => SetLocalized(key);

    public void SetText(string? key, params string[] values)
    {
        StoreParameters(values);
        SetLocalized(key);
    }

    public void SetText(string? key, string p1) => SetText(key, [p1]);

    public void SetText(string? key, string p1, string p2) => SetText(key, [p1, p2]);

    public void SetText(string? key, string p1, string p2, string p3) => SetText(key, [p1, p2, p3]);

    public void SetNonLocalizedText(string? text) => SetRaw(text);

    public void SetNonLocalizedText(string? text, params string[] values)
    {
        StoreParameters(values);
        SetRaw(text);
    }

    public void SetNonLocalizedText(string? text, string p1) => SetNonLocalizedText(text, [p1]);

    public void SetNonLocalizedText(string? text, string p1, string p2) => SetNonLocalizedText(text, [p1, p2]);

    public void SetNonLocalizedText(string? text, string p1, string p2, string p3) => SetNonLocalizedText(text, [p1, p2, p3]);

    /// <summary>Overwrites parameter i with value i, appending where the list is shorter; a longer list keeps its tail.</summary>
    public void SetParameters(params string[] values)
    {
        StoreParameters(values);
        MarkDirty();
    }

    public void SetParameters(string p1) => SetParameters([p1]);

    public void SetParameters(string p1, string p2) => SetParameters([p1, p2]);

    public void SetParameters(string p1, string p2, string p3) => SetParameters([p1, p2, p3]);

    /// <summary>Sets one parameter, padding the list with empty texts; a negative index is an invalid argument.</summary>
    public void SetParameterValue(int index, string value)
    {
        if (index < 0)
        {
            Exceptions.Throw(new ArgumentException("Index has to be greater than 0", nameof(index)));
            return;
        }
        while (parameters.Count <= index)
            parameters.Add("");
        parameters[index] = value;
        MarkDirty();
    }

    public void MarkDirty()
    {
        isDirty = true;
        UpdateIfDirty();
    }

    public void OnRegisteredToLanguageChanges() => RegisteredInLocalizationService = true;

    public void OnUnregisteredFromLanguageChanges() => RegisteredInLocalizationService = false;

    public void OnLanguageChanged(ILanguage language) => MarkDirty();

    public void OnLanguageChanged(string language) => MarkDirty();

    /// <summary>Lays the text out again when dirty and the label, its font and the container are ready.</summary>
    public void UpdateIfDirty()
    {
        if (!isDirty || label is null || !label.IsActive || initialFont is null)
            return;
        RegisterIfNeeded();
        if (!Core.IsInitialized)
            return;

        var service = Core.Localization;
        var culture = service?.ActiveLanguage?.CultureInfo ?? CultureInfo.CurrentCulture;
        var logical = TextUtility.ToCase(TranslatedText(service), caseFormat, culture);
        var rightToLeft = TextUtility.IsAnyCharacterRightToLeft(logical);
        var visual = rightToLeft ? ApplyBidiToText(logical) : logical;

        if (visual.Length > 0)
            ChooseFont(service, visual);
        var font = label.Font;
        RequestCharacters(font, visual);

        var spaceWidth = Advance(font, ' ');
        var structure = GetLogicalTextStructure(logical, spaceWidth);
        var realLineHeight = RealLineHeight(font);

        var shown = structure;
        var scale = 1f;
        if (label.Resize && logical.Length > 0 && GetResizeScale(structure, spaceWidth, realLineHeight) < 1f)
            (shown, scale) = WrapText(structure, spaceWidth, realLineHeight);

        var (width, height) = CalculateBounds(font, shown, label.LineSpacing, label.FontSize, 1f, spaceWidth, realLineHeight);
        PreferredWidth = width;
        PreferredHeight = height;

        var text = shown.BuildText();
        if (rightToLeft)
            text = ApplyBidiToText(text);
        label.ApplyScale(scale);
        label.SetText(text);
        label.Updated();
        isDirty = false;
    }

    /// <summary>The visual order of <paramref name="text"/> (U+200F in front when it starts right-to-left).</summary>
    public string ApplyBidiToText(string text)
    {
        var service = Core.Localization;
        if (service is not null)
            return service.ApplyBiDi(text);
        return TextUtility.IsCharacterRAndAlCat(text, 0) ? "\u200F" + text : text;
    }

    private void SetLocalized(string? key)
    {
        if (key is null)
        {
            Log.Warning("Setting null reference as a key. Make sure this was intended!", label?.Context);
            key = "";
        }
        useNonLocalizedTextInput = false;
        localizedStringKey = key;
        MarkDirty();
    }

    private void SetRaw(string? text)
    {
        if (text is null)
        {
            Log.Warning("Setting null reference as a text. Make sure this was intended!", label?.Context);
            text = "";
        }
        useNonLocalizedTextInput = true;
        nonLocalizedText = text;
        MarkDirty();
    }

    private void StoreParameters(string[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        for (var i = 0; i < values.Length; i++)
        {
            if (i < parameters.Count)
                parameters[i] = values[i];
            else
                parameters.Add(values[i]);
        }
    }

    private void RegisterIfNeeded()
    {
        if (!RegisteredInLocalizationService && Application.ApplicationIsPlaying && Core.Localization is { } service)
            service.RegisterILanguageChangeObserver(this);
    }

    private string TranslatedText(ILocalizationService? service)
    {
        var values = parameters.Count > 0 ? parameters.ToArray() : null;
        try
        {
            if (useNonLocalizedTextInput)
                return values is null ? nonLocalizedText : string.Format(CultureInfo.CurrentCulture, nonLocalizedText, values);
            if (service is null)
                return localizedStringKey;
            return values is null ? service.GetString(localizedStringKey) : service.GetStringFormat(localizedStringKey, values);
        }
        catch (FormatException failure)
        {
            Log.ErrorFormat(label?.Context, "Incorrect parameters count ({0}) in label using translated string key \"{1}\". FormatException message: {2}",
                parameters.Count, localizedStringKey, failure.Message);
            return useNonLocalizedTextInput ? nonLocalizedText : service!.GetString(localizedStringKey);
        }
    }

    private void ChooseFont(ILocalizationService? service, string visual)
    {
        var chosen = (useNonLocalizedTextInput && !useLanguageFontForNonLocalized) || service?.ActiveLanguage is null
            ? FontUtility.ValidateText(initialFont!, visual)
            : service.FontSupportsLanguage(initialFont, service.ActiveLanguage) ? initialFont! : FontUtility.DefaultFont;
        if (ReferenceEquals(chosen, label!.Font))
            return;
        UsingReplacementFont = !ReferenceEquals(chosen, initialFont);
        label.Font = chosen;
    }

    private void RequestCharacters(Font? font, string visual)
    {
        if (font is not { Dynamic: true })
            return;
        try
        {
            font.RequestCharactersInTexture(visual, label!.FontSize, label.FontStyle);
        }
        catch (Exception failure) when (failure is ArgumentException or InvalidOperationException)
        {
            Log.Error("Could not fetch characters in font. Requested string in next log.", label?.Context);
            Log.Error(visual, label?.Context);
        }
    }

    /// <summary>The font's line height plus its configured offset (1.0 without a rule or a "localization" node); 0 without a font.</summary>
    private static float RealLineHeight(Font? font)
    {
        if (font is null)
            return 0f;
        var config = Core.Config;
        if (config is null || !config.ContainsPropertyTreeKey(LocalizationConfigNode.ConfigKey))
            return font.LineHeight + 1f;
        var rule = config.GetDeserializedPropertyTree<LocalizationConfigNode>(LocalizationConfigNode.ConfigKey).FindFontConfiguration(font.Name);
        return font.LineHeight + (rule?.lineHeightOffset ?? 1f);
    }
}
