using Kestle;
using Tavrin.FilteredLogger;

namespace Tavrin.Localization;

/// <summary>Passes every string of its <see cref="LocalizedTextComponent.LocalizedText"/> to <see cref="textChanged"/>.</summary>
public class LocalizedTextSetter : LocalizedTextComponent
{
    /// <summary>A key kept from an older data layout; moved into the text at start when the text is empty.</summary>
    [SerializeField] protected string localizedStringKey = "";

    /// <summary>Hears every new string.</summary>
    public event Action<string>? textChanged;

    public override void Initialize()
    {
        if (!string.IsNullOrEmpty(localizedStringKey))
        {
            if (string.IsNullOrEmpty(localizedText.localizedEntry.Value))
            {
                localizedText = new LocalizedText(localizedStringKey);
                localizedStringKey = "";
            }
            else
            {
                Log.ErrorFormat(GameObject,
                    "LocalizedTextSetter contains legacy localization key ({0}), but it cannot be restored to already filled localizedText ({1}).",
                    localizedStringKey, localizedText.localizedEntry.localizedStringKey);
            }
        }
        base.Initialize();
    }

    public override void TextUpdated() => textChanged?.Invoke(localizedText.Value);
}
