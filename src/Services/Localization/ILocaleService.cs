namespace Tavrin.Localization;

/// <summary>An older name of <see cref="ILocalizationService"/>; adds nothing.</summary>
public interface ILocaleService : ILocalizationService;
