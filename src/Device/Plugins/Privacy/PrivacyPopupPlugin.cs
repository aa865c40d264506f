using Device.Java.Runtime;

namespace Device.Plugins.Privacy;

/// <summary>
/// The privacy-policy popup plugin, <see cref="ClassName"/>: static ConfigureTosAndPrivacyPolicyPopup(boolean
/// pauseEngine) and ShowTosAndPrivacyPolicyPopup(title, description, tosButton, ppButton, acknowledgeButton,
/// tosUrl, ppUrl, cancelMessage). Each shown popup goes to <see cref="Presenter"/>; once accepted it closes and the
/// plugin sends the native message "NativePopupClosed" to the scene object "core_default_pp_tos_view".
/// </summary>
public sealed class PrivacyPopupPlugin : SimulatedPlugin
{
    public const string ClassName = "com.velmora.privacy.PrivacyPopup";
    public const string ReceiverObjectName = "core_default_pp_tos_view";
    public const string ClosedMethodName = "NativePopupClosed";
    public const string ClosedMessage = "accepted";

    private readonly object gate = new();
    private readonly List<PrivacyPopup> shown = [];
    private IPrivacyPopupPresenter presenter;
    private bool pausesEngine = true;

    internal PrivacyPopupPlugin(PluginHost host)
        : base("privacy-popup", host)
    {
        Headless = new HeadlessPrivacyPopupPresenter(host.Delays.UserDecision);
        presenter = Headless;
    }

    /// <summary>The built-in headless presenter, in use until <see cref="Presenter"/> is replaced.</summary>
    public HeadlessPrivacyPopupPresenter Headless { get; }

    public IPrivacyPopupPresenter Presenter
    {
        get { lock (gate) return presenter; }
        set { ArgumentNullException.ThrowIfNull(value); lock (gate) presenter = value; }
    }

    /// <summary>The last ConfigureTosAndPrivacyPolicyPopup value; true until configured.</summary>
    public bool PausesEngine
    {
        get { lock (gate) return pausesEngine; }
    }

    /// <summary>Every popup shown, oldest first.</summary>
    public IReadOnlyList<PrivacyPopup> Shown
    {
        get { lock (gate) return [.. shown]; }
    }

    /// <summary>The newest popup still open; null when none is.</summary>
    public PrivacyPopup? OpenPopup
    {
        get { lock (gate) return shown.LastOrDefault(p => p.IsOpen); }
    }

    internal override IEnumerable<JvmClass> DefineClasses()
    {
        var s = JavaType.String;
        yield return new JvmClassBuilder(ClassName)
            .StaticVoid("ConfigureTosAndPrivacyPolicyPopup", [JavaType.Boolean], call =>
            {
                lock (gate)
                    pausesEngine = call.GetBool(0);
            })
            .StaticVoid("ShowTosAndPrivacyPolicyPopup", [s, s, s, s, s, s, s, s], call =>
            {
                var texts = call.Args.Select(a => (string?)a ?? "").ToArray();
                PrivacyPopup popup;
                IPrivacyPopupPresenter target;
                lock (gate)
                {
                    popup = new PrivacyPopup(texts, pausesEngine, Delays.Reply, Close);
                    shown.Add(popup);
                    target = presenter;
                }
                Post(Delays.DialogOpen, () => target.Present(popup));
            })
            .Build();
    }

    private void Close(PrivacyPopup popup, TimeSpan delay) => Post(delay, () =>
    {
        if (!popup.TryClose())
            return;
        Host.NativeMessages.Send(ReceiverObjectName, ClosedMethodName, ClosedMessage);
        popup.RaiseClosed();
    });
}
