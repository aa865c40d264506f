namespace Device.Plugins.Privacy;

/// <summary>
/// The presenter used when nobody watches: with <see cref="AutoAccept"/> (the default) its simulated user accepts
/// each popup after the decision delay; without, popups stay open until something calls
/// <see cref="PrivacyPopup.Accept"/>.
/// </summary>
public sealed class HeadlessPrivacyPopupPresenter : IPrivacyPopupPresenter
{
    private readonly TimeSpan decisionDelay;
    private volatile bool autoAccept = true;

    public HeadlessPrivacyPopupPresenter(TimeSpan decisionDelay) => this.decisionDelay = decisionDelay;

    public bool AutoAccept
    {
        get => autoAccept;
        set => autoAccept = value;
    }

    public void Present(PrivacyPopup popup)
    {
        if (autoAccept)
            popup.AcceptAfter(decisionDelay);
    }
}
