namespace Tavrin.Privacy;

/// <summary>
/// The advertising-identifier consent follows the platform's own ad settings, so this view shows nothing and
/// answers the states it was given.
/// </summary>
public sealed class AdvertisingIdentifierConsentView : IConsentView
{
    public ConsentType SupportedConsentTypes => ConsentType.AdvertisingIdentifier;

    public Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> consentsStates) =>
        Task.FromResult(new ConsentViewResult(consentsStates));
}
