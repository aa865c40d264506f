/*
 * Sets up the simulated phone for the Firebase tests and gives them short ways to start the
 * services and to grant or withdraw the analytics consent. The constructor prepares the consent
 * node, so a test can still store preferences before it calls Start. Grant and Withdraw set the
 * answer in ViewJournal and then wait for the consent service to finish. That journal is static,
 * so it is reset before and after each test.
 */
using Services.Tests.Privacy;
using Services.Tests.Support;
using Tavrin;
using Tavrin.AdvertisingId;
using Tavrin.ApplicationMetadata;
using Tavrin.Firebase;
using Tavrin.Privacy;

namespace Services.Tests.Firebase;

/// <summary>
/// The Firebase services with the consent service behind them; consent is given through <see cref="AnsweringView"/>
/// and withdrawn through <see cref="ManagementView"/>.
/// </summary>
public abstract class FirebaseServicesTest : PhoneServicesTest
{
    protected FirebaseServicesTest()
    {
        ViewJournal.Reset();
        // Adds the management view by text replacement, which relies on consentStatusDataTypeName
        // being the first key of its object; if it isn't, Replace changes nothing and reports
        // nothing.
        Nodes["consent"] = ConsentNode(("Services.Tests.Privacy.AnsweringView", "PrivacyPolicy, Analytics", false))
            .Replace("{\"consentStatusDataTypeName\"", "{\"consentManagementViewTypeName\":\"Services.Tests.Privacy.ManagementView\",\"consentStatusDataTypeName\"");
    }

    protected IConsentService Consent => Core.GetService<IConsentService>()!;

    protected void Start() => Assert.True(StartServices(
        typeof(ApplicationMetadataService), typeof(ConsentService), typeof(AndroidAdvertisingIdService),
        typeof(AndroidFirebaseService), typeof(AndroidFirebaseRemoteConfigService), typeof(AndroidFirebaseCrashlyticsService)));

    protected void Grant()
    {
        // The answer has to be in place before the request, because the view takes it from the
        // journal.
        ViewJournal.Answer = ConsentStatus.Granted;
        Assert.False(Await(Consent.AskForConsentAsync(ConsentType.Analytics)).HasError);
    }

    /// <summary>Withdraws the analytics consent through the management view, or by setting it directly.</summary>
    protected void Withdraw(bool directly = false)
    {
        if (directly)
        {
            Consent.SetConsentStatus(ConsentType.Analytics, ConsentStatus.Denied);
            return;
        }
        ViewJournal.Answer = ConsentStatus.Denied;
        Assert.False(Await(Consent.OpenConsentManagementAsync()).HasError);
    }

    public override void Dispose()
    {
        ViewJournal.Reset();
        base.Dispose();
    }
}
