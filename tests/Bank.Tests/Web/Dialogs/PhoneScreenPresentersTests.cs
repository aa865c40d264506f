/*
 * Runs the phone's privacy, billing and review plugins through their Java classes, with presenters
 * that turn each native screen into a dialog of PageDialogs. A plugin call opens the dialog,
 * Answer gives a button's index or -1 for leaving, and the outcome comes back through the popup,
 * the phone's records or a listener. The plugins do their work apart from the calling code, so
 * WaitForPlugins has to come between a call or an answer and the check of its result.
 */
using System.Text;
using Bank.Web.Dialogs;
using Device;
using Device.Java;
using Device.Plugins.Billing;
using Device.Plugins.Privacy;
using Device.Plugins.Review;
using Device.Threading;
using Kestle;
using static Bank.Tests.Support.PhoneWaits;

namespace Bank.Tests.Web.Dialogs;

/// <summary>The phone's privacy popup and purchase sheet as dialogs of the pages, answered as a person at a page would.</summary>
public sealed class PhoneScreenPresentersTests : IDisposable
{
    private readonly Engine engine = new(new SimulatedClock());
    private readonly Phone phone = new(new PhoneOptions { Delays = PluginDelays.None, Seed = 3 });
    private readonly List<string> sent = [];
    private readonly PageDialogs dialogs;

    public PhoneScreenPresentersTests()
    {
        dialogs = new PageDialogs(message =>
        {
            lock (sent)
                sent.Add(Encoding.UTF8.GetString(message));
        });
        // Turned off so that the popup stays open until a test answers its dialog.
        phone.PrivacyPopup.Headless.AutoAccept = false;
    }

    public void Dispose()
    {
        phone.Dispose();
        engine.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePrivacyPopupHoldsTheGameAsConfiguredNotesALeaveAttemptAndClosesOnceAccepted(bool pauses)
    {
        var paused = new List<bool>();
        engine.Paused += paused.Add;
        var presenter = new PrivacyPopupPresenter(dialogs, new EnginePause(engine));
        phone.PrivacyPopup.Presenter = presenter;
        using (var popupClass = new JavaClass(PrivacyPopupPlugin.ClassName))
        {
            popupClass.CallStatic("ConfigureTosAndPrivacyPolicyPopup", pauses);
            // The last three arguments are the address for "Terms", the address for "Privacy" and
            // the note for an attempt to leave. The first address is a script on purpose.
            popupClass.CallStatic("ShowTosAndPrivacyPolicyPopup",
                "Important Notice", "Read this first.", "Terms", "Privacy", "Accept", "javascript:alert(1)", "https://example.com/privacy", "Accept it first.");
        }
        phone.WaitForPlugins(PluginsSettle);
        var popup = phone.PrivacyPopup.OpenPopup!;
        // The popup is handed to the presenter once more by hand, and there must still be one
        // dialog and, as the pause list shows later, one hold.
        presenter.Present(popup);

        var dialog = Assert.Single(dialogs.Open);
        Assert.Equal(("Important Notice", "Read this first.", true), (dialog.Request.Title, dialog.Request.Body, dialog.Request.Dismissible));
        Assert.Equal(["Accept"], dialog.Request.Buttons);
        // The script address is left out; the page only opens web addresses.
        Assert.Equal([new PageLink("Privacy", "https://example.com/privacy")], dialog.Request.Links);
        engine.Step();
        engine.Step();
        // With the pause configured, a step advances game time by 0; without it, by the whole
        // unscaled step.
        Assert.Equal(pauses ? 0f : engine.Time.UnscaledDeltaTime, engine.Time.FrameDeltaTime);

        // The dialog is dismissible, so the leave attempt gets through to the presenter instead of
        // being ignored. The popup counts it and stays open, and its own text becomes the dialog's
        // note.
        dialogs.Answer(dialog.Id, -1);
        Assert.True(dialog.IsOpen);
        Assert.Equal((1, "Accept it first."), (popup.CancelAttempts, dialog.Note));
        Assert.Contains($$"""{"type":"dialogNote","id":{{dialog.Id}},"text":"Accept it first."}""", sent);

        dialogs.Answer(dialog.Id, 0);
        phone.WaitForPlugins(PluginsSettle);
        engine.Step();
        Assert.False(popup.IsOpen);
        Assert.Empty(dialogs.Open);
        Assert.False(engine.Time.IsHeld);
        // One pause and one resume if configured, and no event at all otherwise.
        Assert.Equal(pauses ? [true, false] : [], paused);
        // The popup sends a single message over its whole life, so the refused leave attempt sent
        // none.
        Assert.Equal(PrivacyPopupPlugin.ClosedMethodName, Assert.Single(phone.NativeMessages.Sent).MethodName);
    }

    /// <summary>
    /// The buttons are ["Cancel", "Buy"], so 1 buys and 0 cancels. Leaving with -1 must reach the
    /// store exactly as a cancel does.
    /// </summary>
    [Theory]
    [InlineData(1, BillingPlugin.PurchasedState, BillingResponseCode.Ok)]
    [InlineData(0, BillingPlugin.FailedState, BillingResponseCode.UserCanceled)]
    [InlineData(-1, BillingPlugin.FailedState, BillingResponseCode.UserCanceled)]
    public void ThePurchaseSheetShowsTheProductAndItsPriceAndBuyingCancellingOrLeavingAnswersTheStore(int button, int state, BillingResponseCode code)
    {
        phone.Billing.Catalogue = new BillingCatalogue([new("no_ads", StoreProductType.InApp, "No ads", new Dictionary<string, decimal> { ["USD"] = 2.99m }, "Removes the ads")]);
        phone.Billing.Presenter = new PurchaseSheetPresenter(dialogs, new PurchaseSheetTexts());
        using var listener = new PurchaseListener();
        using var billingClass = new JavaClass(BillingPlugin.ClassName);
        using var billing = billingClass.CallStatic<JavaObject>("getInstance")!;
        billing.Call("setKestleProxyListener", listener);
        billing.Call("initialize");
        // The purchase is asked for only after the initialization has been worked through.
        phone.WaitForPlugins(PluginsSettle);

        billing.Call("purchase", "no_ads");
        phone.WaitForPlugins(PluginsSettle);
        var sheet = Assert.Single(dialogs.Open);
        // The body is the description, a blank line and the price, here 2.99 in USD written as
        // $2.99.
        Assert.Equal(("No ads", "Removes the ads\n\n$2.99"), (sheet.Request.Title, sheet.Request.Body));
        Assert.Equal(["Cancel", "Buy"], sheet.Request.Buttons);

        dialogs.Answer(sheet.Id, button);
        phone.WaitForPlugins(PluginsSettle);

        Assert.Empty(dialogs.Open);
        // Single also fails on a second update, so each answer must reach the store once.
        Assert.Equal((state, code), listener.Updates.Single());
    }

    /// <summary>
    /// Buttons 0 to 4 give one star more than their index, so 4 gives 5 stars. Index 5, the last of
    /// the six, is "not now", and it gives 0 just as leaving with -1 does.
    /// </summary>
    [Theory]
    [InlineData(4, 5)]
    [InlineData(0, 1)]
    [InlineData(5, 0)]
    [InlineData(-1, 0)]
    public void TheReviewSheetOffersFiveStarsOrNotNowAndLeavingItClosesItUnrated(int button, int stars)
    {
        phone.Review.Presenter = new ReviewSheetPresenter(dialogs);
        using var listener = new ReviewListener();
        using var manager = new JavaObject(ReviewPlugin.ClassName);
        manager.Call("requestReviewFlow", listener);
        phone.WaitForPlugins(PluginsSettle);
        // Launching needs the info object that onRequestComplete delivered, so it has to follow
        // the wait above; before that, Info is still null.
        manager.Call("launchReviewFlow", listener.Info!, listener);
        phone.WaitForPlugins(PluginsSettle);
        var sheet = Assert.Single(dialogs.Open);
        Assert.Equal(6, sheet.Request.Buttons.Count);
        Assert.Equal(ReviewSheetPresenter.NotNow, sheet.Request.Buttons[^1]);

        dialogs.Answer(sheet.Id, button);
        phone.WaitForPlugins(PluginsSettle);

        Assert.Empty(dialogs.Open);
        // A sheet closed unrated is still recorded, as a rating of 0, and the flow still
        // completes.
        Assert.Equal([stars], phone.Review.Ratings);
        Assert.True(listener.Completed);
    }

    private sealed class ReviewListener() : JavaProxy(ReviewPlugin.ListenerInterface), IDisposable
    {
        public JavaObject? Info { get; private set; }

        public bool Completed { get; private set; }

        /// <summary>
        /// Callbacks are told apart by method name. The info object from the request is kept for
        /// the launch and released in Dispose.
        /// </summary>
        public override void Invoke(string methodName, object?[] args)
        {
            if (methodName == "onRequestComplete")
                Info = (JavaObject)args[0]!;
            else if (methodName == "onLaunchComplete")
                Completed = true;
        }

        public void Dispose() => Info?.Dispose();
    }

    /// <summary>Keeps the state and response code of every purchase update.</summary>
    private sealed class PurchaseListener() : JavaProxy(BillingPlugin.ListenerInterface), IDisposable
    {
        private readonly List<JavaObject> updates = [];

        public IEnumerable<(int State, BillingResponseCode Code)> Updates
        {
            get
            {
                // The spread runs the lazy Select to its end while the lock is held; returning the
                // query itself would read the list after the lock is released.
                lock (updates)
                {
                    // The response code is read only from a failed update. For any other state Ok
                    // is filled in here, so the Ok expected for a purchase does not come from the
                    // plugin.
                    return [.. updates.Select(update => update.Get<int>("state") is var state && state == BillingPlugin.FailedState
                        ? (state, (BillingResponseCode)update.Get<int>("billingResponseCode"))
                        : (state, BillingResponseCode.Ok))];
                }
            }
        }

        public override void Invoke(string methodName, object?[] args)
        {
            // Other callbacks of the interface are dropped, so the list holds purchase updates
            // alone.
            if (methodName != "PurchaseUpdated")
                return;
            lock (updates)
                updates.Add((JavaObject)args[0]!);
        }

        /// <summary>
        /// The updates stay alive until here because Updates reads their fields anew on each call.
        /// </summary>
        public void Dispose()
        {
            foreach (var update in updates)
                update.Dispose();
        }
    }
}
