namespace Device.Plugins.Mediation;

/// <summary>
/// A full-screen ad on screen. The person may close it once <see cref="CloseAfter"/> has passed (a rewarded video
/// at any time, forfeiting the reward unless it ran for <see cref="Duration"/>); the network decides by its own
/// clock whether it was watched. Any thread.
/// </summary>
public sealed class AdShow
{
    private readonly Action<AdShow, bool?> finish;
    private readonly Action<AdShow> click;
    private int closed;

    internal AdShow(int id, AdFormat format, string placement, string network, TimeSpan duration, TimeSpan closeAfter, long startedAt,
        Action<AdShow, bool?> finish, Action<AdShow> click)
    {
        Id = id;
        Format = format;
        Placement = placement;
        Network = network;
        Duration = duration;
        CloseAfter = closeAfter;
        StartedAt = startedAt;
        this.finish = finish;
        this.click = click;
    }

    public int Id { get; }
    public AdFormat Format { get; }
    public string Placement { get; }
    public string Network { get; }

    /// <summary>How long the ad runs.</summary>
    public TimeSpan Duration { get; }

    /// <summary>From when on it may be closed.</summary>
    public TimeSpan CloseAfter { get; }

    internal long StartedAt { get; }

    public bool IsOpen => Volatile.Read(ref closed) == 0;

    /// <summary>Closes the ad; refused (false) before <see cref="CloseAfter"/> or once closed.</summary>
    public bool Close() => Finish(null);

    /// <summary>Closes the ad as watched to its end or skipped, whatever the clocks say (the headless viewer).</summary>
    internal bool Finish(bool? watched)
    {
        if (!IsOpen)
            return false;
        finish(this, watched);
        return !IsOpen;
    }

    internal bool MarkClosed() => Interlocked.Exchange(ref closed, 1) == 0;

    public void Click()
    {
        if (IsOpen)
            click(this);
    }
}
