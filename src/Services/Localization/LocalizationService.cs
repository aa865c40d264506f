/*
 * Resolves one active language from configuration, stored choice and device, and tells observers
 * and event subscribers when it changes. Initialize loads the bidirectional data, then the
 * configuration, then picks a start language; that pick and later changes go through
 * SetActiveLanguage(ILanguage), which updates the active language and the stored name before
 * notifying anyone. Look-ups go to the configuration controller, so they depend on its load having
 * run. Labels reach this code from two sides: as observers that lay out again on a change, and
 * through ApplyBiDi for visual ordering.
 */
using Kestle;
using Tavrin.Diagnostics;
using Tavrin.FilteredLogger;
using Tavrin.Localization.BiDi;
using Tavrin.Serialization.Json;
using Tavrin.Utilities;

namespace Tavrin.Localization;

/// <summary>
/// The localization service: languages and translations from the "localization" node, the start language
/// (stored choice, device language, fallbacks), look-ups by key, right-to-left ordering and language-change
/// observers. Starts synchronously inside <see cref="Initialize(Action{bool})"/> and always reports success.
/// Main thread.
/// </summary>
[RequiredServices]
[InitializeAfterServices(typeof(FilteredLogger.ILoggerConfiguratorService), typeof(IDataService))]
public partial class LocalizationService : AsyncCoreService, ILocalizationService, ILocaleService, LocaleService
{
    /// <summary>The resource of the bidirectional engine's data, in the resource folder "Localization".</summary>
    public const string BidiDataResourcePath = "Localization/BidiData";

    /// <summary>The data service's property that keeps the chosen language.</summary>
    public const string LanguagePropertyKey = "localeLang";

    private const string LanguageNotDefinedMessage =
        "Language to set is null, or the used language identifier is incorrect and the language is not defined in Config";

    private readonly LocalizationConfigNodeController controller = new();
    private readonly BidiEngine bidi = new();
    private readonly HashSet<ILanguageChangeObserver> languageChangeObservers = new();
    /// <summary>
    /// Guards languageChangeObservers. Registration callbacks run outside it, language-change
    /// callbacks inside it.
    /// </summary>
    private readonly object observersLock = new();
    /// <summary>
    /// Replaced by another object in ChooseStartLanguage, so a reference taken from
    /// ActiveLanguageProperty before Initialize does not follow later changes.
    /// </summary>
    private SmartProperty<string?> activeLanguageProperty = new();
    /// <summary>
    /// Also stays null when the configuration lists no languages, because ChooseStartLanguage is
    /// then not run.
    /// </summary>
    private string? dataContainerKey;
    private Action<ILanguage?>? languageChanged;

    public LocalizationConfigNode ConfigNode => controller.configNode;

    /// <summary>
    /// Null until a language has been accepted; a rejected one leaves the previous value in place.
    /// </summary>
    public ILanguage? ActiveLanguage { get; private set; }

    /// <summary>The stored language name: the data service's "localeLang" when there is one, else kept in memory for the run.</summary>
    public IReadonlySmartProperty<string?> ActiveLanguageProperty => activeLanguageProperty;

    /// <summary>The data service's container that keeps the language; null without a data service.</summary>
    public string? DataContainerKey => dataContainerKey;

    /// <summary>Whether the bidirectional engine got its shaping data at start.</summary>
    public bool HasBidiData => bidi.HasData;

    public event Action<ILanguage?>? LanguageChanged
    {
        add => AtomicHandlers.Add(ref languageChanged, value);
        remove => AtomicHandlers.Remove(ref languageChanged, value);
    }

    /// <summary>
    /// The order matters: choosing the language notifies observers, which may ask for right-to-left
    /// ordering, and needs the languages that the controller's load provides.
    /// </summary>
    public override void Initialize(Action<bool> callback)
    {
        LoadBidiData();
        bidi.Preallocate();
        controller.Load(Core.Config);
        // A null or empty language list skips the choice, so ActiveLanguage stays null while the
        // callback still reports true.
        if (controller.configNode.languages is { Count: > 0 })
            ChooseStartLanguage();
        callback(true);
    }

    public override void Deinitialize(Action callback)
    {
        ILanguageChangeObserver[] observers;
        // Works on a copy because each unregistration removes its observer from the set, and so
        // each one still gets its callback.
        lock (observersLock)
            observers = [.. languageChangeObservers];
        foreach (var observer in observers)
            UnregisterILanguageChangeObserver(observer);
        callback();
    }

    public ILanguage? GetLanguage(string? name) => controller.GetLanguage(name);

    public List<string> GetAllLanguageNames() => controller.languagesCache.Select(language => language.Name).ToList();

    /// <summary>
    /// A new list each time, so callers may reorder or clear it without touching the cache; the
    /// languages inside are the cached instances.
    /// </summary>
    public List<ILanguage> GetAllLanguages() => [.. controller.languagesCache];

    /// <summary>
    /// Looks the language up under its enum member name, for example "English"; a name without a
    /// match becomes null and ends in the null branch below.
    /// </summary>
    public void SetActiveLanguage(SystemLanguage systemLanguage) => SetActiveLanguage(systemLanguage.ToString());

    public void SetActiveLanguage(string? languageName) => SetActiveLanguage(GetLanguage(languageName));

    public void SetActiveLanguage(ILanguage? language)
    {
        if (language is null)
        {
            // The return after this keeps null away from the steps below even if Throw comes back.
            Exceptions.Throw(new ArgumentNullException(nameof(language), LanguageNotDefinedMessage));
            return;
        }
        // Setting the current instance again writes nothing and notifies nobody. At start
        // ActiveLanguage is null, so the first language passes.
        if (ReferenceEquals(language, ActiveLanguage))
            return;
        if (!controller.languagesCache.Contains(language) || !controller.IsConfigured(language))
        {
            Log.ErrorFormat("Attempting to set language '{0}' but it is not defined in Config", language.Name);
            return;
        }
        // Set before the notifications because observers read it back: a label's controller takes
        // its culture and font choice from ActiveLanguage.
        ActiveLanguage = language;
        activeLanguageProperty.Value = language.Name;
        lock (observersLock)
        {
            foreach (var observer in languageChangeObservers)
                observer.OnLanguageChanged(language);
        }
        // Runs after the observers and outside the lock, and passes the language found by name,
        // not the argument itself.
        languageChanged?.Invoke(GetLanguage(language.Name));
    }

    public void RegisterILanguageChangeObserver(ILanguageChangeObserver observer)
    {
        ArgumentNullException.ThrowIfNull(observer);
        try
        {
            lock (observersLock)
                languageChangeObservers.Add(observer);
            // Called even when the observer was already in the set, which holds it once. The
            // controller's registered flag is set by this callback.
            observer.OnRegisteredToLanguageChanges();
        }
        catch (IndexOutOfRangeException failure)
        {
            Exceptions.Throw(failure);
        }
    }

    public void UnregisterILanguageChangeObserver(ILanguageChangeObserver observer)
    {
        ArgumentNullException.ThrowIfNull(observer);
        lock (observersLock)
            languageChangeObservers.Remove(observer);
        // Called whether or not the observer was in the set.
        observer.OnUnregisteredFromLanguageChanges();
    }

    /// <summary>Whether <paramref name="observer"/> hears language changes now.</summary>
    public bool IsRegistered(ILanguageChangeObserver observer)
    {
        lock (observersLock)
            return languageChangeObservers.Contains(observer);
    }

    public string ApplyBiDi(string text)
    {
        // The check at index 0 below needs at least one character; null and empty come back
        // unchanged.
        if (string.IsNullOrEmpty(text))
            return text;
        // The right-to-left mark is added for the first character only: a Hebrew letter followed
        // by "abc" grows from 4 to 5 characters, while "abc" followed by that letter stays at 4.
        if (TextUtility.IsCharacterRAndAlCat(text, 0))
            text = "\u200F" + text;
        return bidi.LogicalToVisual(text);
    }

    /// <summary>
    /// The language has no influence; ordering depends on the text alone.
    /// </summary>
    public string ApplyBiDi(string text, ILanguage? language) => ApplyBiDi(text);

    private void ChooseStartLanguage()
    {
        var node = controller.configNode;
        var identifier = node.forceDefaultLanguage ? node.defaultLanguage : DeviceLocale.Language.ToString();
        Log.InfoFormat("Resolved initial language identifier: '{0}'.", identifier);

        // Without a data service (the program registers none) the choice lasts until the program ends.
        if (Core.GetService<IDataService>() is { } data)
        {
            dataContainerKey = data.DefaultLocalContainerKey;
            // The identifier goes in as the property's default; from here on the value read back
            // from the property decides, not the identifier.
            activeLanguageProperty = data.GetProperty<string?>(LanguagePropertyKey, identifier, dataContainerKey);
        }
        else
        {
            activeLanguageProperty = new SmartProperty<string?>(identifier);
        }
        Log.InfoFormat("Language identifier after save: '{0}'.", activeLanguageProperty.Value);

        if (GetLanguage(activeLanguageProperty.Value) is null)
        {
            // Overwrites the unusable name, so the replacement is what the property keeps. With an
            // empty cache this becomes null, and the method ends below with an error and no active
            // language.
            activeLanguageProperty.Value = GetLanguage(node.defaultLanguage) is not null ? node.defaultLanguage : FallbackLanguageName();
            Log.InfoFormat("Language identifier after fallback: '{0}'.", activeLanguageProperty.Value);
        }

        var chosen = activeLanguageProperty.Value;
        Log.InfoFormat("Starting localization with language identifier '{0}'.", chosen);
        var language = GetLanguage(chosen);
        if (language is null)
        {
            Log.Error(LanguageNotDefinedMessage);
            return;
        }
        SetActiveLanguage(language);
    }

    /// <summary>The first cached language whose name contains "english", else the first cached language, else null.</summary>
    private string? FallbackLanguageName()
    {
        foreach (var language in controller.languagesCache)
        {
            // Invariant casing matters: under Turkish rules "ENGLISH" would lower to a dotless i
            // and miss the match. Cache order decides between several matches.
            if (language.Name is not null && language.Name.ToLowerInvariant().Contains("english", StringComparison.Ordinal))
                return language.Name;
        }
        return controller.languagesCache.Count > 0 ? controller.languagesCache[0].Name : null;
    }

    /// <summary>
    /// The text of the bidirectional engine's data: the content's "Localization/BidiData" when there is one, else
    /// the copy built into this assembly; null when neither exists.
    /// </summary>
    protected virtual string? LoadBidiDataText()
    {
        // Packaged content wins over the built-in copy, and even an empty text counts as found.
        if (Resources.Load<TextAsset>(BidiDataResourcePath)?.Text is { } packaged)
            return packaged;
        using var builtIn = typeof(LocalizationService).Assembly.GetManifestResourceStream(BidiDataResourcePath);
        if (builtIn is null)
            return null;
        using var reader = new StreamReader(builtIn);
        return reader.ReadToEnd();
    }

    private void LoadBidiData()
    {
        var text = LoadBidiDataText();
        if (text is null)
        {
            Log.ErrorFormat("Bidirectional text data '{0}' not found; right-to-left text is reordered but not shaped.", BidiDataResourcePath);
            return;
        }
        try
        {
            // A JSON null yields an empty data object, so LoadData still runs.
            var data = Json.DeserializeFromString<BidiEngineData>(text) ?? new BidiEngineData();
            var skipped = bidi.LoadData(data);
            if (skipped > 0)
                Log.WarningFormat("Bidirectional text data '{0}': {1} entries could not be read and were skipped.", BidiDataResourcePath, skipped);
        }
        catch (Exception failure) when (failure is InvalidJsonFormatException or FormatException or InvalidCastException)
        {
            // These parse failures are only logged, so start-up goes on to the configuration;
            // other exception types leave Initialize.
            Log.ErrorFormat("Bidirectional text data '{0}' could not be parsed: {1}", BidiDataResourcePath, failure.Message);
        }
    }
}
