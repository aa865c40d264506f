using Kestle;

namespace Tavrin.Privacy;

/// <summary>The receiver the native privacy popup answers to once the user has accepted. Main thread.</summary>
public sealed class PrivacyPolicyViewController : Behaviour
{
    public event Action? PopupClosed;

    /// <summary>The plugin's "NativePopupClosed" message; its text is ignored.</summary>
    public void NativePopupClosed(string text) => PopupClosed?.Invoke();
}
