namespace Device.Threading;

/// <summary>
/// How long simulated plugins take to answer, by kind of work. <see cref="Realistic"/> (the default) is about what
/// a mid-range phone on a good connection takes; <see cref="None"/> answers at once (still on the plugin's thread).
/// </summary>
public sealed record PluginDelays
{
    public static PluginDelays Realistic { get; } = new();

    public static PluginDelays None { get; } = new()
    {
        Reply = TimeSpan.Zero,
        Connect = TimeSpan.Zero,
        Network = TimeSpan.Zero,
        DialogOpen = TimeSpan.Zero,
        UserDecision = TimeSpan.Zero,
        AdPlay = TimeSpan.Zero,
    };

    /// <summary>A local answer of a platform service (advertising id, app instance id, a closed dialog). Default 40 ms.</summary>
    public TimeSpan Reply { get; init; } = TimeSpan.FromMilliseconds(40);

    /// <summary>Connecting to a platform service (billing, remote configuration set-up). Default 150 ms.</summary>
    public TimeSpan Connect { get; init; } = TimeSpan.FromMilliseconds(150);

    /// <summary>A round trip to a server (fetches, queries, consume, acknowledge). Default 450 ms.</summary>
    public TimeSpan Network { get; init; } = TimeSpan.FromMilliseconds(450);

    /// <summary>Until a system dialog or sheet is on screen. Default 250 ms.</summary>
    public TimeSpan DialogOpen { get; init; } = TimeSpan.FromMilliseconds(250);

    /// <summary>How long a headless presenter's simulated user looks at a dialog before answering. Default 1.2 s.</summary>
    public TimeSpan UserDecision { get; init; } = TimeSpan.FromMilliseconds(1200);

    /// <summary>How long a full-screen web-view ad plays before a rewarded one earns its reward and a headless user closes it. Default 3 s.</summary>
    public TimeSpan AdPlay { get; init; } = TimeSpan.FromSeconds(3);
}
