using Services.Tests.Support;
using Tavrin;
using Tavrin.Localization;

namespace Services.Tests.Localization;

/// <summary>A data service that kept Arabic as the chosen language from an earlier run.</summary>
[RequiredServices]
public sealed class ArabicChosenData : FakeDataService
{
    public ArabicChosenData() => GetProperty<string?>(LocalizationService.LanguagePropertyKey, "Arabic", DefaultLocalContainerKey);
}
