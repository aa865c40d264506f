namespace Device.Plugins.Privacy;

/// <summary>
/// Puts a privacy popup in front of the user (the browser page, or a headless stand-in). Called on the plugin's
/// thread once the popup is on screen; the presenter answers later, from any thread, through
/// <see cref="PrivacyPopup.Accept"/> (and <see cref="PrivacyPopup.Cancel"/> when the user tries to leave).
/// </summary>
public interface IPrivacyPopupPresenter
{
    void Present(PrivacyPopup popup);
}
