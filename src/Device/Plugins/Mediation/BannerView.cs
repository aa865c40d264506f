namespace Device.Plugins.Mediation;

/// <summary>A loaded banner on screen; <see cref="Click"/> is the person tapping it.</summary>
public sealed class BannerView
{
    private readonly Action click;

    internal BannerView(string network, Action click)
    {
        Network = network;
        this.click = click;
    }

    public string Network { get; }

    public void Click() => click();
}
