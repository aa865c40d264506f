using Tavrin.Privacy;

namespace Tavrin.Firebase;

/// <summary>
/// Passes the user's analytics consent on to a plugin switch: the decided status at once, and every later
/// decided change of the Analytics type, for as long as it is held. Main thread.
/// </summary>
public sealed class AnalyticsConsentForwarder : IDisposable
{
    private readonly IConsentService? consentService;
    private readonly Action<bool> apply;

    /// <param name="consentService">The consent service; null forwards nothing.</param>
    /// <param name="apply">Called with true for Granted and false for Denied.</param>
    public AnalyticsConsentForwarder(IConsentService? consentService, Action<bool> apply)
    {
        this.consentService = consentService;
        this.apply = apply ?? throw new ArgumentNullException(nameof(apply));
        if (consentService is null)
            return;
        // Subscribed whatever the status now: a user may withdraw or grant consent later.
        consentService.ConsentStatusChanged += OnConsentStatusChanged;
        Forward(consentService.GetConsentStatus(ConsentType.Analytics));
    }

    /// <summary>Stops forwarding.</summary>
    public void Dispose()
    {
        if (consentService is not null)
            consentService.ConsentStatusChanged -= OnConsentStatusChanged;
    }

    private void OnConsentStatusChanged(ConsentType consentType, ConsentStatus consentStatus)
    {
        if (consentType == ConsentType.Analytics)
            Forward(consentStatus);
    }

    private void Forward(ConsentStatus status)
    {
        if (status == ConsentStatus.Granted)
            apply(true);
        else if (status == ConsentStatus.Denied)
            apply(false);
    }
}
