using Device.Threading;

namespace Device.Plugins.Mediation;

/// <summary>What the headless presenter's simulated person does with a full-screen ad.</summary>
public enum HeadlessAdChoice
{
    /// <summary>Watches it to its end, then closes it.</summary>
    Watch,

    /// <summary>Closes it as soon as it may be closed.</summary>
    Skip,

    /// <summary>Leaves it open for a test to close.</summary>
    Hold,
}

/// <summary>The presenter of runs nobody watches: a simulated person who watches or skips by <see cref="Choice"/>.</summary>
public sealed class HeadlessAdPresenter : IAdPresenter
{
    private readonly PluginWorker worker;
    private volatile AdShow? current;
    private volatile BannerView? banner;

    internal HeadlessAdPresenter(PluginWorker worker) => this.worker = worker;

    public HeadlessAdChoice Choice { get; set; } = HeadlessAdChoice.Watch;

    /// <summary>The full-screen ad showing now, if any.</summary>
    public AdShow? Current => current is { IsOpen: true } show ? show : null;

    public BannerView? Banner => banner;

    public void Present(AdShow show)
    {
        current = show;
        var wait = Choice switch
        {
            HeadlessAdChoice.Watch => show.Duration,
            HeadlessAdChoice.Skip => show.CloseAfter,
            _ => (TimeSpan?)null,
        };
        if (wait is { } due)
            worker.Post(due, () => show.Finish(Choice == HeadlessAdChoice.Watch));
    }

    public void ShowBanner(BannerView? view) => banner = view;
}
