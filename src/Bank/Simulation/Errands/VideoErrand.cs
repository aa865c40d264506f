using System.Numerics;

namespace Bank.Simulation;

/// <summary>
/// Watches rewarded videos where the floor offers one: while the collection waits out its cooldown and its panel
/// offers the video that skips it, with something in the safes, the bot walks into the collection zone and taps the
/// video button; the phone's viewer watches the video to its end.
/// </summary>
public sealed class VideoErrand : IBotErrand
{
    private const float ZoneReach = 0.5f;

    /// <summary>Seconds in the zone before the tap, while the panel slides in.</summary>
    private const float SettleSeconds = 0.6f;

    /// <summary>Game seconds after a tap before the bot asks again (the video plays meanwhile).</summary>
    private const float RetrySeconds = 20f;

    /// <summary>
    /// Seconds in the zone without the panel's video button before the bot goes about its work (the panel did not
    /// come back after a minigame, say); it shows again when the bot next walks in.
    /// </summary>
    private const float GiveUpSeconds = 3f;

    private readonly ScreenTap tap = new();
    private float arrivedAt = -1f;
    private float quietUntil;

    /// <summary>After claiming and before buying: a skipped cooldown brings the next claim sooner.</summary>
    public int Priority => 250;

    public string Goal => "watching a video";

    public bool Wants(BotFloor floor, out Vector3 target, out float reach)
    {
        reach = ZoneReach;
        floor.Safes.Totals(out var held, out _, out _);
        if (floor.Now < quietUntil || held <= 0 || !RewardedVideo.IsAnyReady() || !floor.Collection.TryVideoZone(out target))
        {
            target = default;
            arrivedAt = -1f;
            tap.Lift();
            return false;
        }
        return true;
    }

    public void Arrived(BotFloor floor)
    {
        var now = floor.Now;
        if (arrivedAt < 0f)
            arrivedAt = now;
        if (now - arrivedAt < SettleSeconds && !tap.IsDown)
            return;
        if (floor.Collection.VideoButton is not { } video)
        {
            if (now - arrivedAt > GiveUpSeconds)
            {
                quietUntil = now + RetrySeconds;
                arrivedAt = -1f;
            }
            return;
        }
        var wasDown = tap.IsDown;
        tap.Step(video);
        if (wasDown)
            quietUntil = now + RetrySeconds;
    }
}
