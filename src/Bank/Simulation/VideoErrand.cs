using System.Numerics;
using Kestle;

namespace Bank.Simulation;

/// <summary>
/// Watches rewarded videos where the floor offers one: while the collection waits out its cooldown and its panel
/// offers the video that skips it, with something in the safes to collect, the bot walks into the collection zone
/// and taps the video button; the phone's viewer watches the video to its end.
/// </summary>
public sealed class VideoErrand : IBotErrand
{
    private const int FingerId = 9;
    private const float ZoneReach = 0.5f;

    /// <summary>Seconds in the zone before the tap, while the panel slides in.</summary>
    private const float SettleSeconds = 0.6f;

    /// <summary>Game seconds after a tap before the bot asks again (the video plays meanwhile).</summary>
    private const float RetrySeconds = 20f;

    private readonly ScreenTap tap = new(FingerId);
    private CollectionSystem? system;
    private CollectionScreenUI? panel;
    private float arrivedAt = -1f;
    private float quietUntil;

    public string Goal => "watching a video";

    public bool Wants(PlayerComponent player, out Vector3 target, out float reach)
    {
        target = default;
        reach = ZoneReach;
        if (!system)
            system = EngineObject.FindFirstObjectByType<CollectionSystem>();
        if (!panel)
            panel = EngineObject.FindFirstObjectByType<CollectionScreenUI>();
        if (!system || !panel || system!.GetZone() is not { } zone || system.IsInProgress() || !panel!.IsOnCooldown()
            || Time.TimeSinceStart < quietUntil || !RewardedVideo.IsAnyReady() || !SafesHoldSomething())
        {
            arrivedAt = -1f;
            tap.Lift();
            return false;
        }
        target = zone.Transform.Position;
        return true;
    }

    public void Arrived(PlayerComponent player)
    {
        var now = Time.TimeSinceStart;
        if (arrivedAt < 0f)
            arrivedAt = now;
        if (now - arrivedAt < SettleSeconds && !tap.IsDown)
            return;
        if (!panel || !panel!.IsPanelShown() || panel.GetActiveButton() != CollectButtons.Advert || panel.advertButton is not { } advert)
            return;
        var wasDown = tap.IsDown;
        tap.Step(advert);
        if (wasDown)
            quietUntil = now + RetrySeconds;
    }

    private static bool SafesHoldSomething()
    {
        foreach (var storage in StorageComponent.Hashset)
        {
            if (storage.GetAmount() > 0)
                return true;
        }
        return false;
    }
}
