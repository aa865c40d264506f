/*
 * Drives the consent service from configuration to stored answer. Start writes a consent node,
 * starts the metadata, consent and advertising identifier services, lets the automatic ask settle
 * and then records status changes. The tests ask or set statuses and compare three traces: the
 * views noted in ViewJournal, the recorded changes and the numbers in Preferences. ViewJournal is
 * shared between tests and therefore reset on both sides of each one.
 */
using Kestle;
using Services.Tests.Support;
using Tavrin;
using Tavrin.AdvertisingId;
using Tavrin.ApplicationMetadata;
using Tavrin.Privacy;

namespace Services.Tests.Privacy;

public sealed class ConsentServiceTests : PhoneServicesTest
{
    /// <summary>
    /// Views are configured by full type name, so renaming a view class breaks these tests at run
    /// time only.
    /// </summary>
    private const string Answering = "Services.Tests.Privacy.AnsweringView";
    private const string Failing = "Services.Tests.Privacy.FailingView";

    /// <summary>
    /// The thread is recorded inside the handler, which lets a test prove that a change was
    /// announced on the main thread.
    /// </summary>
    private readonly List<(ConsentType Type, ConsentStatus Status, int Thread)> changes = new();

    public ConsentServiceTests() => ViewJournal.Reset();

    public override void Dispose()
    {
        ViewJournal.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Called without views, it keeps the consent node that is already in Nodes, so a test can edit
    /// or remove that node first.
    /// </summary>
    private IConsentService Start(params (string View, string Types, bool Automatic)[] views)
    {
        if (views.Length > 0)
            Nodes["consent"] = ConsentNode(views);
        Assert.True(StartServices(typeof(ApplicationMetadataService), typeof(ConsentService), typeof(AndroidAdvertisingIdService)));
        var consent = Core.GetService<IConsentService>()!;
        // The start's own ask first waits for the advertising identifier, whose first reply is itself a change.
        Settle(() => ((ConsentService)consent).AutomaticAsk is not { IsCompleted: false } || Phone.PrivacyPopup.OpenPopup is not null);
        // Subscribed only after the start has settled, so changes made by the start itself are not
        // in the list.
        consent.ConsentStatusChanged += (type, status) => changes.Add((type, status, Environment.CurrentManagedThreadId));
        return consent;
    }

    [Fact]
    public void ViewsAreShownInPriorityOrderEachWithAllOfItsTypes()
    {
        // The failing view is configured first but expected last, so the order shown does not come
        // from the order in the node.
        var consent = Start((Failing, "AdvertisingIdentifier", false), (Answering, "PrivacyPolicy, Analytics", false));
        Phone.AdvertisingId.LimitAdTracking = true;

        var result = Await(consent.AskForConsentAsync(ConsentType.Analytics | ConsentType.AdvertisingIdentifier));

        // Only Analytics was asked of the first view, yet it is shown with PrivacyPolicy too,
        // because a view asks for its whole configured set.
        Assert.Equal(
            [("AnsweringView", ConsentType.PrivacyPolicy | ConsentType.Analytics), ("FailingView", ConsentType.AdvertisingIdentifier)],
            ViewJournal.Shown);
        Assert.Equal("the user closed the app", result.Error);
    }

    /// <summary>The first view's answers must not be kept when a later view of the same ask fails.</summary>
    [Fact]
    public void AViewErrorAppliesNothingFromTheWholeAsk()
    {
        var consent = Start((Answering, "PrivacyPolicy, Analytics", false), (Failing, "AdvertisingIdentifier", false));

        var result = Await(consent.AskForConsentAsync(ConsentType.Analytics | ConsentType.AdvertisingIdentifier));

        // The answering view comes first and grants its types, and the failing view then ends the
        // ask. An unknown status and a missing preference show that those grants were held back
        // until the whole ask had succeeded.
        Assert.True(result.HasError);
        Assert.Empty(changes);
        Assert.Equal(ConsentStatus.Unknown, consent.GetConsentStatus(ConsentType.Analytics));
        Assert.False(Preferences.HasKey("consent_status_Analytics"));
    }

    [Fact]
    public void AnAnswerIsStoredUnderTheTypesNameAndAnnouncedOnceOnTheMainThread()
    {
        var consent = Start((Answering, "PrivacyPolicy, Analytics", false));

        var first = Await(consent.AskForConsentAsync(ConsentType.Analytics));
        // The second ask gives the same answer, so it changes no status and the list below still
        // has just two entries.
        Await(consent.AskForConsentAsync(ConsentType.Analytics));

        Assert.Equal([new ConsentState(ConsentType.PrivacyPolicy, ConsentStatus.Granted), new ConsentState(ConsentType.Analytics, ConsentStatus.Granted)], first.ConsentsStates);
        Assert.Equal(
            [(ConsentType.PrivacyPolicy, ConsentStatus.Granted, Engine.MainThreadId), (ConsentType.Analytics, ConsentStatus.Granted, Engine.MainThreadId)],
            changes);
        // Granted is stored as 1; Denied is stored as 2, as the tests of denials show.
        Assert.Equal(1, Preferences.GetInt("consent_status_PrivacyPolicy"));
        Assert.Equal(1, Preferences.GetInt("consent_status_Analytics"));
        Assert.Contains("ConsentService ApplyConsentStatusChange consent type 'Analytics' status changed from 'Unknown' to 'Granted'.", Console.Messages());
        Assert.Contains("ConsentService AskForConsentAsync for type PrivacyPolicy, Analytics using view AnsweringView. Result is \nPrivacyPolicy : Granted\nAnalytics : Granted", Console.Messages());
    }

    [Fact]
    public void TheAutomaticAskLeavesARememberedDenialAlone()
    {
        // Written before the start so that the service loads them as remembered answers: 1 is
        // granted and 2 is denied.
        Preferences.SetInt("consent_status_PrivacyPolicy", 1);
        Preferences.SetInt("consent_status_Analytics", 2);

        var consent = Start((Answering, "PrivacyPolicy, Analytics", true));

        Assert.True(((ConsentService)consent).AutomaticAsk!.IsCompletedSuccessfully);
        // A denial counts as an answer, so the automatic ask finds nothing open and completes
        // without showing the view.
        Assert.Empty(ViewJournal.Shown);
        Assert.Equal(ConsentStatus.Denied, consent.GetConsentStatus(ConsentType.Analytics));
    }

    /// <summary>A withdrawal set directly used to be stored silently, so nobody stopped on it.</summary>
    [Fact]
    public void SettingAMaskStoresEverySingleTypeAndAnnouncesEachThatChanged()
    {
        var consent = Start();
        // Puts Profiling at Denied beforehand, so that the mask below changes Analytics alone.
        consent.SetConsentStatus(ConsentType.Profiling, ConsentStatus.Denied);
        changes.Clear();

        consent.SetConsentStatus(ConsentType.Analytics | ConsentType.Profiling, ConsentStatus.Denied);

        Assert.Equal(2, Preferences.GetInt("consent_status_Analytics"));
        Assert.Equal(2, Preferences.GetInt("consent_status_Profiling"));
        Assert.Equal(ConsentStatus.Denied, consent.GetConsentStatus(ConsentType.Profiling));
        // Both types are stored, but Profiling was denied already, so one change is announced and
        // not two.
        Assert.Equal([(ConsentType.Analytics, ConsentStatus.Denied, Engine.MainThreadId)], changes);
    }

    /// <summary>A listener that throws on a change must not keep the other listeners, or the later types, from a withdrawal.</summary>
    [Fact]
    public void AListenerThatThrowsDoesNotStopAWithdrawal()
    {
        var consent = Start();
        // Subscribed before the listener that records, so a plain event call would stop here and
        // leave heard empty.
        consent.ConsentStatusChanged += (_, _) => throw new InvalidOperationException("a listener failed");
        var heard = new List<ConsentType>();
        consent.ConsentStatusChanged += (type, _) => heard.Add(type);

        consent.SetConsentStatus(ConsentType.PrivacyPolicy | ConsentType.Analytics, ConsentStatus.Denied);

        Assert.Equal(ConsentStatus.Denied, consent.GetConsentStatus(ConsentType.Analytics));
        Assert.Equal([ConsentType.PrivacyPolicy, ConsentType.Analytics], heard);
        // Two types change and the listener throws for each, so its failure is logged twice.
        Assert.Equal(2, Errors.Count(e => e.Contains("a listener failed", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(ConsentType.All)]
    [InlineData(ConsentType.None)]
    [InlineData(ConsentType.Analytics | ConsentType.Profiling)]
    public void AMaskIsNotAStatusAndAnswersUnknownWithAWarning(ConsentType mask)
    {
        var consent = Start();
        // With all types granted first, Unknown can only come from the mask being refused, not
        // from a missing answer.
        consent.SetConsentStatus(ConsentType.All, ConsentStatus.Granted);

        Assert.Equal(ConsentStatus.Unknown, consent.GetConsentStatus(mask));
        Assert.Contains("ConsentService GetConsentStatus invalid 'consentType'. GetConsentStatus method does not support 'consentType' parameter in form of bitmask.", Warnings);
    }

    [Fact]
    public void AskingForATypeNoViewCoversFailsWithoutAnEvent()
    {
        var consent = Start((Answering, "PrivacyPolicy, Analytics", false));

        var result = Await(consent.AskForConsentAsync(ConsentType.Profiling));

        Assert.Equal("Unable to ask for consent. Unsupported consent type.", result.Error);
        Assert.Contains("ConsentService AskForConsentAsync unable to ask for consent of type 'Profiling'. Supported consent types are 'PrivacyPolicy, Analytics'. Configure consent views for missing types in 'ConsentConfigNode'.", Errors);
        // The ask is refused before a view opens, since no configured view has Profiling among its
        // types.
        Assert.Empty(ViewJournal.Shown);
        Assert.Empty(changes);
    }

    [Fact]
    public void AViewThatCannotAskItsConfiguredTypesIsAConfigurationError()
    {
        // The node gives the view Profiling, which its class does not support.
        var consent = Start((Answering, "PrivacyPolicy, Analytics, Profiling", false));

        // Asks only for Analytics, which the view does support. It still fails, because the check
        // covers the view's whole configured set, and it fails before the view is shown.
        var result = Await(consent.AskForConsentAsync(ConsentType.Analytics));

        Assert.Equal("Configuration error. Invalid consent type for view.", result.Error);
        Assert.Contains("ConsentService AskForConsentAsync 'Services.Tests.Privacy.AnsweringView' does not support consent types 'Profiling'. Asking for consent type 'PrivacyPolicy, Analytics, Profiling' failed. Fix configuration in 'ConsentConfigNode'.", Errors);
        Assert.Empty(ViewJournal.Shown);
    }

    [Fact]
    public void AnUnresolvedViewOrANonViewClassIsReportedAndLeftOut()
    {
        // The first name resolves to no type and the second to a type that is not a view; both are
        // reported with the same message.
        var consent = Start(("No.Such.View", "Profiling", true), ("Tavrin.HostService", "Over16YearsOld", false), (Answering, "PrivacyPolicy, Analytics", false));

        Assert.Contains("ConsentService consent view type 'No.Such.View' not found. Check 'ConsentConfigNode'.", Errors);
        Assert.Contains("ConsentService consent view type 'Tavrin.HostService' not found. Check 'ConsentConfigNode'.", Errors);
        // The types of the two rejected entries, Profiling and Over16YearsOld, are not counted as
        // supported.
        Assert.Equal(ConsentType.PrivacyPolicy | ConsentType.Analytics, ((ConsentService)consent).SupportedConsentTypes);
    }

    [Fact]
    public void ANullViewEntryIsSkippedAndTheOthersStillAsk()
    {
        // Turns the start of the view array from "[{" into "[null,{", which puts a null entry
        // before the real one.
        Nodes["consent"] = ConsentNode((Answering, "PrivacyPolicy, Analytics", true)).Replace("[{", "[null,{", StringComparison.Ordinal);

        var consent = Start();

        Assert.Equal(ConsentType.PrivacyPolicy | ConsentType.Analytics, ((ConsentService)consent).SupportedConsentTypes);
        // The view is configured as automatic, so it was shown during the start, without an ask
        // from the test.
        Assert.Equal([("AnsweringView", ConsentType.PrivacyPolicy | ConsentType.Analytics)], ViewJournal.Shown);
    }

    [Fact]
    public void TheAdvertisingIdentifierConsentFollowsThePlatformAndIsAnnouncedOnTheMainThread()
    {
        var consent = Start();
        // The platform allowed tracking during the start, so the status is already Granted here.
        Assert.Equal(ConsentStatus.Granted, consent.GetConsentStatus(ConsentType.AdvertisingIdentifier));
        Phone.AdvertisingId.LimitAdTracking = true;
        // Changes nothing, as the status is Granted already, and so adds no entry to the list.
        consent.SetConsentStatus(ConsentType.AdvertisingIdentifier, ConsentStatus.Granted);

        // Reading the identifier again brings in the new platform setting, which overrides the
        // status set by hand.
        Await(Core.GetService<IAdvertisingIdService>()!.GetAdvertisingIdInfoAsync());

        Assert.Equal(ConsentStatus.Denied, consent.GetConsentStatus(ConsentType.AdvertisingIdentifier));
        Assert.Equal([(ConsentType.AdvertisingIdentifier, ConsentStatus.Denied, Engine.MainThreadId)], changes);
    }

    [Fact]
    public void TheManagementViewShowsEveryTypeAndItsAnswerIsApplied()
    {
        // Inserts the management view before the first property of the node. If that property
        // moves, the replacement matches nothing and the view stays unconfigured.
        Nodes["consent"] = Nodes["consent"].Replace("{\"consentStatusDataTypeName\"", "{\"consentManagementViewTypeName\":\"Services.Tests.Privacy.ManagementView\",\"consentStatusDataTypeName\"");
        var consent = Start();
        // Set after the start, so that the denial comes from the management view and reaches the
        // statuses through its result.
        ViewJournal.Answer = ConsentStatus.Denied;

        var result = Await(consent.OpenConsentManagementAsync());

        Assert.False(result.HasError);
        Assert.Equal([("ManagementView", ConsentType.All)], ViewJournal.Shown);
        Assert.Equal(ConsentStatus.Denied, consent.GetConsentStatus(ConsentType.Analytics));
        Assert.Contains((ConsentType.Profiling, ConsentStatus.Denied, Engine.MainThreadId), changes);
    }

    [Fact]
    public void WithoutAManagementViewOpeningItFails()
    {
        var consent = Start();

        Assert.Equal("Configuration consent view is not configured.", Await(consent.OpenConsentManagementAsync()).Error);
    }

    [Fact]
    public void WithoutAConsentNodeTheStartOnlyLogsAndEveryStatusIsUnknown()
    {
        Nodes.Remove("consent");
        // Start asserts that the services came up, so a missing node is logged as an error without
        // failing the start.
        var consent = Start();

        Assert.Contains("'ConsentConfigNode' is not set up. This is required for ConsentService to work.", Errors);
        // Without a node there is nowhere to keep a status, so this has no effect and the status
        // read next is still Unknown.
        consent.SetConsentStatus(ConsentType.Analytics, ConsentStatus.Granted);
        Assert.Equal(ConsentStatus.Unknown, consent.GetConsentStatus(ConsentType.Analytics));
        Assert.Equal("Unable to ask for consent. Unsupported consent type.", Await(consent.AskForConsentAsync(ConsentType.Analytics)).Error);
    }

    [Fact]
    public void AnUnknownBackendIsReportedAndNothingIsStored()
    {
        // Names a class that exists but is no status store, so creating the backend fails although
        // the type is found.
        Nodes["consent"] = Nodes["consent"].Replace("Tavrin.Privacy.Data.PlayerPrefsConsentStatusData", "Tavrin.HostService");
        var consent = Start();

        Assert.Contains("ConsentStatusController could not create instance of 'Tavrin.HostService'. Consent statuses won't be saved. Check 'ConsentConfigNode'", Errors);
        consent.SetConsentStatus(ConsentType.Analytics, ConsentStatus.Granted);
        // The grant is kept neither in memory nor in Preferences, so a status is not held for the
        // session alone.
        Assert.Equal(ConsentStatus.Unknown, consent.GetConsentStatus(ConsentType.Analytics));
        Assert.False(Preferences.HasKey("consent_status_Analytics"));
    }

    /// <summary>A silent advertising-id plugin used to hold every ask, the automatic one included, for ever.</summary>
    [Fact]
    public void ASilentAdvertisingIdPluginEndsTheWaitAfterTheTimeOut()
    {
        Nodes["advertising_id"] = """{"nativeResponseTimeoutSeconds":2}""";
        Nodes["consent"] = ConsentNode((Answering, "PrivacyPolicy, Analytics", false));
        // The plugin never replies in this mode, so only the configured time-out of 2 s can end
        // the wait.
        Phone.AdvertisingId.Mode = Device.Plugins.AdvertisingId.AdvertisingIdMode.Silent;
        // Started directly and not through Start, whose settling could use up part of the wait
        // before the frames are counted.
        Assert.True(StartServices(typeof(ApplicationMetadataService), typeof(ConsentService), typeof(AndroidAdvertisingIdService)));
        var consent = Core.GetService<IConsentService>()!;

        var ask = consent.AskForConsentAsync(ConsentType.Analytics);
        // Settle returns the number of frames it ran. The limit of 300 is well above the 120
        // expected, so a wait that is too long still shows in the count.
        var frames = Settle(() => ask.IsCompleted, maxFrames: 300);

        // 2 s of real time at 60 frames a second.
        Assert.InRange(frames, 119, 122);
        // The time-out does not fail the ask: the view is still shown and its grant applied, while
        // the advertising identifier stays Unknown because the platform gave no answer.
        Assert.False(Await(ask).HasError);
        Assert.Equal(ConsentStatus.Granted, consent.GetConsentStatus(ConsentType.Analytics));
        Assert.Equal(ConsentStatus.Unknown, consent.GetConsentStatus(ConsentType.AdvertisingIdentifier));
        Assert.Contains("AndroidAdvertisingIdService::GetAdvertisingIdInfo got no reply within 2 s.", Warnings);
    }
}
