using Kestle;
using Services.Tests.Support;
using Tavrin;
using Tavrin.Localization;
using Tavrin.Serialization.Json;
using Tavrin.Utilities;

namespace Services.Tests.Localization;

/// <summary>
/// A framework test that starts the container with a given "localization" node, the program's content folder as
/// the only content root and the device language set to English.
/// </summary>
public abstract class LocalizationTest : EngineFrameworkTest
{
    /// <summary>English and Arabic with a few texts each.</summary>
    protected const string EnglishAndArabic =
        "{\"languages\":[{\"name\":\"English\",\"translatedName\":\"English\",\"cultureInfoName\":\"en-US\"}," +
        "{\"name\":\"Arabic\",\"translatedName\":\"\u0627\u0644\u0639\u0631\u0628\u064A\u0629\",\"cultureInfoName\":\"ar-SA\",\"rightToLeft\":true}]," +
        "\"languageTranslationsCollection\":{" +
        "\"english\":{\"ui.button.maxed\":\"MAXED\",\"empty\":\"\",\"greeting\":\"Hello {0}\",\"pair\":\"{0} and {1}\",\"third\":\"{2}!\",\"name\":\"Ann\"}," +
        "\"arabic\":{\"ui.button.maxed\":\"\u0627\u0644\u062D\u062F \u0627\u0644\u0623\u0642\u0635\u0649\",\"greeting\":\"\u0645\u0631\u062D\u0628\u0627 {0}\",\"name\":\"\u0622\u0646\"}}}";

    protected LocalizationTest()
    {
        Resources.Reset();
        Resources.AddRoot(Path.Combine(AppContext.BaseDirectory, "content"));
        DeviceLocale.SetLanguage(SystemLanguage.English);
        FontUtility.Reset();
    }

    protected LocalizationService Service => (LocalizationService)Core.Localization!;

    /// <summary>
    /// Starts the container with <paramref name="localizationNode"/> (JSON object text, or null for no node) and
    /// the localization class <paramref name="serviceType"/> (full name; the default class when empty).
    /// </summary>
    protected void Start(string? localizationNode = EnglishAndArabic, string serviceType = "")
    {
        PackageConfig("{\"servicesFacade\":{\"initializeCoreAutomatically\":false,\"servicesConfig\":{\"localizationServiceType\":\"" + serviceType + "\"}}" +
                      (localizationNode is null ? "" : ",\"localization\":" + localizationNode) + "}");
        var result = (bool?)null;
        Core.Initialize(r => result = r);
        Assert.True(result);
    }

    /// <summary>The "localization" node of the program's packaged configuration, as JSON text.</summary>
    protected static string ShippedLocalizationNode()
    {
        var config = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Core", "config.json"));
        return Json.GetJsonFromPropertyTree(Json.GetPropertyTreeFromJson(config).GetPropertyTree(LocalizationConfigNode.ConfigKey)!);
    }

    public override void Dispose()
    {
        Resources.Reset();
        DeviceLocale.Reset();
        FontUtility.Reset();
        base.Dispose();
    }
}
