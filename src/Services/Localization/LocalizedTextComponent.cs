using Kestle;
using Tavrin.Utilities;

namespace Tavrin.Localization;

/// <summary>
/// A scene component that owns one <see cref="LocalizedText"/>, follows language changes from its start until it
/// is destroyed, and hands every new string to <see cref="TextUpdated"/>. Main thread.
/// </summary>
public abstract class LocalizedTextComponent : Behaviour, ILanguageChangeObserver
{
    [SerializeField] protected LocalizedText localizedText = new();

    private LocalizedText? subscribed;

    public LocalizedText LocalizedText => localizedText;

    public bool RegisteredInLocalizationService { get; private set; }

    public void OnRegisteredToLanguageChanges() => RegisteredInLocalizationService = true;

    public void OnUnregisteredFromLanguageChanges() => RegisteredInLocalizationService = false;

    public void OnLanguageChanged(ILanguage language) => Refresh();

    public void OnLanguageChanged(string language) => Refresh();

    /// <summary>Follows the text's updates, registers with the localization service and takes its active language.</summary>
    public virtual void Initialize()
    {
        subscribed = localizedText;
        subscribed.ValueUpdated += TextUpdated;
        if (!RegisteredInLocalizationService && Application.ApplicationIsPlaying && Core.Localization is { } service)
            service.RegisterILanguageChangeObserver(this);
        if (Core.Localization?.ActiveLanguage is { } active)
            OnLanguageChanged(active);
    }

    public virtual void Deinitialize()
    {
        if (RegisteredInLocalizationService && Application.ApplicationIsPlaying && Core.Localization is { } service)
            service.UnregisterILanguageChangeObserver(this);
        if (subscribed is not null)
            subscribed.ValueUpdated -= TextUpdated;
        subscribed = null;
    }

    /// <summary>Called with every recomputed string; read it from <see cref="LocalizedText"/>.</summary>
    public abstract void TextUpdated();

    protected override void Start()
    {
        Initialize();
        localizedText.MarkDirty();
        TextUpdated();
    }

    protected override void OnDestroy() => Deinitialize();

    private void Refresh()
    {
        localizedText.MarkDirty();
        TextUpdated();
    }
}
