/*
 * Takes the privacy popup view from its configuration nodes, through the popup of a simulated
 * phone, to the ConsentViewResult it returns. Nodes and ServicesConfig have to be filled before
 * Start, which brings up the metadata, consent and advertising identifier services. A test then
 * either lets the consent service ask by itself during the start or calls PrivacyPolicyView.Show.
 * AcceptPopup plays the user, and Settle or Await runs frames until the answer has come back.
 */
using Kestle;
using Services.Tests.Support;
using Tavrin;
using Tavrin.AdvertisingId;
using Tavrin.ApplicationMetadata;
using Tavrin.Localization;
using Tavrin.NativeMessages;
using Tavrin.Privacy;

namespace Services.Tests.Privacy;

public sealed class PrivacyPolicyViewTests : PhoneServicesTest
{
    /// <summary>
    /// The view answers for the states passed to Show, not for the types listed in the consent
    /// node, so these two may differ from the node's list.
    /// </summary>
    private static readonly ConsentState[] UnknownPrivacyAndAnalytics =
        [new(ConsentType.PrivacyPolicy, ConsentStatus.Unknown), new(ConsentType.Analytics, ConsentStatus.Unknown)];

    /// <summary>
    /// The start's result is asserted here, so a test whose services fail to come up stops at once
    /// instead of failing later on a missing popup.
    /// </summary>
    private void Start(params Type[] extra) =>
        Assert.True(StartServices([typeof(ApplicationMetadataService), typeof(ConsentService), typeof(AndroidAdvertisingIdService), .. extra]));

    [Fact]
    public void TheFirstStartAsksThroughThePopupAndStoresTheAnswerSoTheNextStartAsksNothing()
    {
        Start();
        var consent = (ConsentService)Core.GetService<IConsentService>()!;

        // The automatic ask cannot finish until the popup is accepted, so this has to come before
        // the wait for AutomaticAsk.
        AcceptPopup();
        Assert.True(Settle(() => consent.AutomaticAsk!.IsCompleted) > 0);

        Assert.Single(Phone.PrivacyPopup.Shown);
        // One accepted popup answers for four consent types, and each is stored under its own key,
        // for example "consent_status_Analytics".
        foreach (var name in new[] { "PrivacyPolicy", "Analytics", "Profiling", "Over16YearsOld" })
            Assert.Equal(1, Preferences.GetInt("consent_status_" + name));
        // The proxy object that receives the popup's callbacks must be gone once the answer is in.
        Assert.Null(NativeProxyUtility.GetNativeProxy<PrivacyPolicyViewController>(PrivacyPolicyView.ProxyObjectName));

        // Imitates an app restart: Core and the native proxies are torn down, while the phone and
        // the stored preferences stay. The second start therefore finds the saved answers, and
        // because the same phone records both starts, its list must still hold exactly one popup.
        Core.ShutDown(true);
        Core.Reset();
        NativeProxyUtility.Reset();
        Start();
        Assert.True(Settle(() => ((ConsentService)Core.GetService<IConsentService>()!).AutomaticAsk!.IsCompleted) > 0);
        Assert.Single(Phone.PrivacyPopup.Shown);
    }

    [Fact]
    public void ThePopupGetsTheConfiguredTextsAndAddressesAndAnswersGrantedForWhatItWasShown()
    {
        Nodes["consent"] = ConsentNode((PrivacyView, "PrivacyPolicy, Analytics, Profiling, Over16YearsOld", false));
        // Only the title is overridden, so the other texts expected below are the configuration's
        // defaults. Turning the pause off here is what makes PausesEngine false; the localization
        // test, which leaves the setting out, gets true.
        Nodes["core.default_pp_screen"] = """{"useLocalizationModule":false,"pauseKestleWhenDisplayingPopup":false,"popupTitleText":"Hello"}""";
        Start();

        var shown = new PrivacyPolicyView().Show(UnknownPrivacyAndAnalytics);
        AcceptPopup();
        var result = Await(shown);

        // Exactly one popup also shows that the start did not ask by itself with this consent
        // node, so the popup belongs to the Show call above.
        var popup = Assert.Single(Phone.PrivacyPopup.Shown);
        Assert.Equal(
            ["Hello", "I confirm I have read and accept the Privacy Policy and Terms of Service.", "Terms of Service", "Privacy Policy",
             "Accept & Continue", "https://example.com/tos", "https://example.com/pp", "You need to accept the privacy policy first."],
            [popup.Title, popup.Description, popup.TermsOfServiceButtonLabel, popup.PrivacyPolicyButtonLabel,
             popup.AcknowledgeButtonLabel, popup.TermsOfServiceUrl, popup.PrivacyPolicyUrl, popup.CancelMessage]);
        Assert.False(popup.PausesEngine);
        // The node lists four types but Show was given two, and the result holds just those two,
        // in the order given.
        Assert.Equal([new ConsentState(ConsentType.PrivacyPolicy, ConsentStatus.Granted), new ConsentState(ConsentType.Analytics, ConsentStatus.Granted)], result.ConsentsStates);
        Assert.Empty(Errors);
    }

    [Fact]
    public void WithLocalizationTheTextsAreLookedUpByTheirKeys()
    {
        Nodes["consent"] = ConsentNode((PrivacyView, "PrivacyPolicy", false));
        Nodes["core.default_pp_screen"] = "{}";
        // Only the title and the acknowledge button are translated. The other four texts have no
        // entry, so the popup is expected to show their keys, such as "pp_cancel_label".
        Nodes["localization"] =
            "{\"languages\":[{\"name\":\"English\",\"translatedName\":\"English\",\"cultureInfoName\":\"en-US\"}]," +
            "\"languageTranslationsCollection\":{\"english\":{\"pp_popup_title\":\"Notice\",\"pp_ack_button_label\":\"OK\"}}}";
        // The device language is shared state that outlives the test, hence the reset in the
        // finally block even when an assertion fails.
        DeviceLocale.SetLanguage(SystemLanguage.English);
        Core.Registry.Add(typeof(ILocalizationService));
        ServicesConfig += ",\"localizationServiceType\":\"Tavrin.Localization.LocalizationService\"";
        try
        {
            Start();

            var shown = new PrivacyPolicyView().Show(UnknownPrivacyAndAnalytics);
            AcceptPopup();
            Await(shown);
        }
        finally
        {
            DeviceLocale.Reset();
        }

        var popup = Assert.Single(Phone.PrivacyPopup.Shown);
        Assert.Equal(["Notice", "pp_popup_contents_both", "pp_tos_button_label", "pp_privacy_policy_button_label", "OK", "pp_cancel_label"],
            [popup.Title, popup.Description, popup.TermsOfServiceButtonLabel, popup.PrivacyPolicyButtonLabel, popup.AcknowledgeButtonLabel, popup.CancelMessage]);
        Assert.True(popup.PausesEngine);
    }

    [Fact]
    public void WithoutLocalizationTheConfiguredTextsAreUsedAndTheMissingModuleReported()
    {
        Nodes["consent"] = ConsentNode((PrivacyView, "PrivacyPolicy", false));
        Nodes["core.default_pp_screen"] = "{}";
        Start();

        var shown = new PrivacyPolicyView().Show(UnknownPrivacyAndAnalytics);
        AcceptPopup();
        Await(shown);

        // The missing module does not stop the popup: it opens with the default texts, and the
        // problem goes to the error log only.
        Assert.Equal("Important Notice", Assert.Single(Phone.PrivacyPopup.Shown).Title);
        Assert.Contains("There is no Localization module in the project. Check your Privacy Policy View Config Node.", Errors);
    }

    [Fact]
    public void ASecondShowOfTheSameViewWhileItsPopupIsOpenFailsAtOnce()
    {
        Nodes["consent"] = ConsentNode((PrivacyView, "PrivacyPolicy", false));
        Start();
        var view = new PrivacyPolicyView();

        var first = view.Show(UnknownPrivacyAndAnalytics);
        // The refusal arrives as a completed task with an error result, not as an exception, and
        // leaves the first call alone: that one still ends without error once its popup is
        // accepted.
        var second = view.Show(UnknownPrivacyAndAnalytics);

        Assert.True(second.IsCompleted);
        Assert.Equal("Can't show multiple consent screens at once", Await(second).Error);
        Assert.False(first.IsCompleted);
        AcceptPopup();
        Assert.False(Await(first).HasError);
    }

    [Fact]
    public void TheViewWaitsWhileTheUserOnlyTriesToCancel()
    {
        Nodes["consent"] = ConsentNode((PrivacyView, "PrivacyPolicy", false));
        Start();

        var shown = new PrivacyPolicyView().Show(UnknownPrivacyAndAnalytics);
        // The popup opens some frames after Show returns, so Cancel has to wait until there is an
        // open popup to call it on.
        Assert.True(Settle(() => Phone.PrivacyPopup.OpenPopup is not null) > 0);
        Phone.PrivacyPopup.OpenPopup!.Cancel();
        // The condition is never true, so this just lets up to ten frames pass, giving a view that
        // wrongly took the cancel as an answer time to complete.
        Settle(() => false, maxFrames: 10);

        Assert.False(shown.IsCompleted);
        Assert.NotNull(GameObject.Find(PrivacyPolicyView.ProxyObjectName));
    }

    [Fact]
    public void AMissingPopupPluginIsAnErrorResultInsteadOfAWaitForEver()
    {
        Nodes["consent"] = ConsentNode((PrivacyView, "PrivacyPolicy", false));
        Start();
        // Removing the plugin makes the native class lookup fail inside Show. The view has to turn
        // that into an error result, since no callback would ever arrive to finish the task.
        Phone.Plugins.Uninstall(PrivacyPolicyView.NativeClassName);

        var result = Await(new PrivacyPolicyView().Show(UnknownPrivacyAndAnalytics));

        Assert.StartsWith("The privacy popup could not be shown: java.lang.ClassNotFoundException", result.Error);
        // The failure path must remove the proxy object too, just as an accepted popup does.
        Assert.Null(NativeProxyUtility.GetNativeProxy<PrivacyPolicyViewController>(PrivacyPolicyView.ProxyObjectName));
    }

    [Fact]
    public async Task TheAdvertisingIdentifierViewAnswersExactlyWhatItWasGiven()
    {
        // Denied is used because it differs from the Granted that the popup view gives: a view
        // that granted everything would fail here. No services are started and no frames run, so
        // the task has to be complete on return.
        ConsentState[] given = [new(ConsentType.AdvertisingIdentifier, ConsentStatus.Denied)];

        var result = new AdvertisingIdentifierConsentView().Show(given);

        Assert.True(result.IsCompletedSuccessfully);
        Assert.Equal(given, (await result).ConsentsStates);
    }
}
