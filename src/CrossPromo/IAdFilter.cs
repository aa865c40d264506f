namespace Tavrin.CrossPromo;

/// <summary>Whether an ad may be shown on this device.</summary>
public interface IAdFilter
{
    void Initialize();

    void Deinitialize();

    bool CanShowAd(AdFilterArgs args);
}
