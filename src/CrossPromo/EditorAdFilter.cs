namespace Tavrin.CrossPromo;

/// <summary>Lets every ad through; for runs without a platform. The service does not choose it.</summary>
public sealed class EditorAdFilter : IAdFilter
{
    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public bool CanShowAd(AdFilterArgs args) => true;
}
