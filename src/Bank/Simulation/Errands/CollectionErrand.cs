using System.Numerics;

namespace Bank.Simulation;

/// <summary>
/// Claims the safes' collection: with empty hands (or nowhere left to put what it carries), once a safe is full or
/// the safes hold at least half of what they can, the bot walks into the collection zone, waits for the panel to
/// slide in and taps its claim button; a panel that never came (the zone was entered during a robbery) makes it
/// step out and back in.
/// </summary>
public sealed class CollectionErrand : IBotErrand
{
    private const float ZoneReach = 0.5f;

    /// <summary>Seconds in the zone before the first tap, while the panel slides in.</summary>
    private const float SettleSeconds = 0.6f;

    /// <summary>Seconds in the zone without a panel (a robbery kept it shut) before stepping out and back in.</summary>
    private const float NoPanelSeconds = 2f;

    private static readonly Vector3 StepOutOffset = new(0f, 0f, 2.2f);

    private readonly ScreenTap tap = new();
    private float arrivedAt = -1f;
    private bool steppingOut;

    /// <summary>Before buying and carrying: a full safe takes no more deposits.</summary>
    public int Priority => 300;

    public string Goal => "claiming";

    public bool Wants(BotFloor floor, out Vector3 target, out float reach)
    {
        reach = ZoneReach;
        if (!floor.Collection.TryClaimableZone(out target) || !IsWorthClaiming(floor))
        {
            target = default;
            arrivedAt = -1f;
            steppingOut = false;
            tap.Lift();
            return false;
        }
        if (steppingOut)
            target += StepOutOffset;
        return true;
    }

    public void Arrived(BotFloor floor)
    {
        var now = floor.Now;
        if (steppingOut)
        {
            steppingOut = false;
            arrivedAt = -1f;
            return;
        }
        if (arrivedAt < 0f)
            arrivedAt = now;
        if (now - arrivedAt < SettleSeconds && !tap.IsDown)
            return;
        if (floor.Collection.ClaimButton is { } claim)
            tap.Step(claim);
        else if (!tap.IsDown && now - arrivedAt > NoPanelSeconds)
            steppingOut = true;
    }

    /// <summary>Nothing carried that a safe could still take, and a full safe or safes at least half full in value.</summary>
    private static bool IsWorthClaiming(BotFloor floor)
    {
        floor.Safes.Totals(out var held, out var room, out var anyFull);
        if (held <= 0 || (!anyFull && held * 2 < room))
            return false;
        return floor.Player.CarriedCount == 0 || !floor.Safes.CanTakeAnyOf(floor.Player.CarriedKinds);
    }
}
