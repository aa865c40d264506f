namespace Device.Plugins.Mediation;

/// <summary>
/// Shows the network's ads to the person: full-screen ads until they are closed, and the banner at the bottom edge.
/// Called on the network's thread; the presenter answers through <see cref="AdShow"/> and <see cref="BannerView"/>
/// from any thread.
/// </summary>
public interface IAdPresenter
{
    void Present(AdShow show);

    /// <summary>The banner to show, or null to take it away.</summary>
    void ShowBanner(BannerView? banner);
}
