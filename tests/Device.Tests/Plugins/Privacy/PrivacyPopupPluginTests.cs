/*
 * Shows the privacy popup through its Java class and follows it from the presenter to the message
 * sent back to the engine. Showing and accepting are handled on a plugin thread, so the tests call
 * WaitForPlugins before they read the popup or the sink. Most tests answer the popup themselves;
 * the last one leaves that to the headless user and moves a manual clock.
 */
using Device.Java;
using Device.Messaging;
using Device.Plugins.Privacy;
using Device.Tests.Fakes;
using Device.Threading;

namespace Device.Tests.Plugins.Privacy;

public sealed class PrivacyPopupPluginTests : IDisposable
{
    /// <summary>
    /// Passed as the call's arguments in this order; the first test reads the popup's properties
    /// back in the same order, so moving an entry breaks that match.
    /// </summary>
    private static readonly string[] Texts =
    [
        "Important Notice", "I confirm I have read and accept the Privacy Policy and Terms of Service.", "Terms of Service",
        "Privacy Policy", "Accept & Continue", "https://example.com/tos", "https://example.com/pp", "You need to accept the privacy policy first.",
    ];

    private readonly Phone phone = TestPhone.Create();
    private readonly RecordingSink sink = new();

    /// <summary>
    /// With automatic acceptance left on, the popup could close before a test inspects or answers
    /// it. This changes only the shared phone, so the separate stepped phone below still accepts by
    /// itself.
    /// </summary>
    public PrivacyPopupPluginTests() => phone.PrivacyPopup.Headless.AutoAccept = false;

    public void Dispose() => phone.Dispose();

    [Fact]
    public void TheEightTextsReachThePresenterInTheirOrderWithThePauseSetting()
    {
        Configure(pause: false);

        Show();
        phone.WaitForPlugins();

        var popup = Assert.Single(phone.PrivacyPopup.Shown);
        Assert.Equal(Texts, new[]
        {
            popup.Title, popup.Description, popup.TermsOfServiceButtonLabel, popup.PrivacyPolicyButtonLabel,
            popup.AcknowledgeButtonLabel, popup.TermsOfServiceUrl, popup.PrivacyPolicyUrl, popup.CancelMessage,
        });
        Assert.False(popup.PausesEngine);
        Assert.True(popup.IsOpen);
    }

    [Fact]
    public void AcceptingClosesThePopupAndSendsOneClosedMessageToTheNamedReceiverFromThePluginThread()
    {
        phone.NativeMessages.Attach(sink);
        Show();
        phone.WaitForPlugins();
        var popup = phone.PrivacyPopup.OpenPopup!;
        // Cancelling is only counted: the popup stays open and sends nothing, so the Accept that
        // follows still works.
        popup.Cancel();

        popup.Accept();
        // The second Accept must do nothing, which the single received message below proves.
        popup.Accept();
        phone.WaitForPlugins();

        var (message, threadId) = Assert.Single(sink.Received);
        Assert.Equal(new NativeMessage("core_default_pp_tos_view", "NativePopupClosed", PrivacyPopupPlugin.ClosedMessage), message);
        Assert.Equal(phone.PrivacyPopup.Worker.ThreadId, threadId);
        Assert.False(popup.IsOpen);
        Assert.Equal(1, popup.CancelAttempts);
        Assert.Null(phone.PrivacyPopup.OpenPopup);
    }

    [Fact]
    public void WithoutAnAnswerThePopupStaysOpenAndNothingIsSent()
    {
        phone.NativeMessages.Attach(sink);

        Show();
        phone.WaitForPlugins();

        Assert.NotNull(phone.PrivacyPopup.OpenPopup);
        Assert.Empty(sink.Received);
    }

    [Fact]
    public void MessagesSentBeforeTheEngineAttachesAreDeliveredWhenItDoes()
    {
        Show();
        phone.WaitForPlugins();
        phone.PrivacyPopup.OpenPopup!.Accept();
        phone.WaitForPlugins();
        // With no sink attached the message is already recorded as sent, and it is held until
        // Attach hands it over.
        Assert.Single(phone.NativeMessages.Sent);

        phone.NativeMessages.Attach(sink);

        Assert.Equal("NativePopupClosed", Assert.Single(sink.Received).Message.MethodName);
    }

    [Fact]
    public void TheHeadlessUserAcceptsAfterTheDecisionDelayOfThePluginClock()
    {
        var time = new ManualTimeProvider();
        // The bridge calls name no phone; they reach this one, created after the fixture's, as the
        // message in its sink shows.
        using var stepped = TestPhone.Stepped(time);
        stepped.NativeMessages.Attach(sink);
        using (var cls = new JavaClass(PrivacyPopupPlugin.ClassName))
            cls.CallStatic("ShowTosAndPrivacyPolicyPopup", Texts);

        var delays = PluginDelays.Realistic;
        // Stops one millisecond short of the two delays added together. This one step passes the
        // dialog's opening, so the decision delay must count from when the opening was due, not
        // from the end of the step, for the last millisecond to be enough.
        Step(stepped, time, delays.DialogOpen + delays.UserDecision - TimeSpan.FromMilliseconds(1));
        Assert.Empty(sink.Received);

        Step(stepped, time, TimeSpan.FromMilliseconds(1));
        Assert.Single(sink.Received);
    }

    /// <summary>
    /// Advancing makes work due and waiting lets the plugin threads finish it; without the wait an
    /// assertion could run too early.
    /// </summary>
    private static void Step(Phone phone, ManualTimeProvider time, TimeSpan by)
    {
        time.Advance(by);
        phone.WaitForPlugins();
    }

    private static void Configure(bool pause)
    {
        using var cls = new JavaClass(PrivacyPopupPlugin.ClassName);
        cls.CallStatic("ConfigureTosAndPrivacyPolicyPopup", pause);
    }

    private static void Show()
    {
        using var cls = new JavaClass(PrivacyPopupPlugin.ClassName);
        cls.CallStatic("ShowTosAndPrivacyPolicyPopup", Texts);
    }
}
