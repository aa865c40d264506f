using System.Text.Json;
using Bank.Web.Server;
using Kestle;
using Tavrin;
using Tavrin.Localization;

namespace Bank.Web.Panels;

/// <summary>
/// The page's language switch: once the localization service has a language it publishes the configured languages
/// and the active one (again after every change), and makes a page's choice active when it names one of them.
/// Main thread.
/// </summary>
internal sealed class LanguagePanel
{
    public const string Topic = "languages";

    private readonly PageHub hub;
    private ILocalizationService? service;

    public LanguagePanel(PageHub hub)
    {
        this.hub = hub;
        ContainerServices.WhenAvailable(() => Core.Localization, Attach, "the language list");
    }

    /// <summary>Makes the configured language <paramref name="name"/> (ignoring case) active; anything else is refused with a log line.</summary>
    public void Select(string name)
    {
        if (service?.ActiveLanguage is null)
        {
            Debug.LogWarning("Browser: a page chose a language before the localization service had one.");
            return;
        }
        var language = service.GetAllLanguages().Find(l => string.Equals(l.Name, name, StringComparison.OrdinalIgnoreCase));
        if (language is null)
        {
            Debug.LogWarning("Browser: a page chose a language that is not configured; it was refused.");
            return;
        }
        service.SetActiveLanguage(language);
    }

    private void Attach(ILocalizationService localization)
    {
        service = localization;
        service.LanguageChanged += Publish;
        if (service.ActiveLanguage is { } active)
            Publish(active);
    }

    private void Publish(ILanguage? active)
    {
        if (service is null || active is null)
            return;
        hub.Publish(Topic, JsonSerializer.SerializeToUtf8Bytes(new
        {
            type = Topic,
            languages = service.GetAllLanguages().Select(l => new { name = l.Name, label = l.TranslatedName, culture = l.CultureInfo.Name, rightToLeft = l.RightToLeft }),
            active = active.Name,
        }));
    }
}
