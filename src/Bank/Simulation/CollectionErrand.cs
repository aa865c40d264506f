using System.Numerics;
using Kestle;

namespace Bank.Simulation;

/// <summary>
/// Claims the safes' collection: with empty hands (or nowhere left to put what it carries), once a safe is full or
/// the safes hold at least half of what they can, the bot walks into the collection zone, waits for the panel to
/// slide in and taps its claim button.
/// </summary>
public sealed class CollectionErrand : IBotErrand
{
    private const int FingerId = 8;
    private const float ZoneReach = 0.5f;

    /// <summary>Seconds in the zone before the first tap, while the panel slides in.</summary>
    private const float SettleSeconds = 0.6f;

    private readonly ScreenTap tap = new(FingerId);
    private CollectionSystem? system;
    private CollectionScreenUI? panel;
    private float arrivedAt = -1f;

    public string Goal => "claiming";

    public bool Wants(PlayerComponent player, out Vector3 target, out float reach)
    {
        target = default;
        reach = ZoneReach;
        if (!system)
            system = EngineObject.FindFirstObjectByType<CollectionSystem>();
        if (!panel)
            panel = EngineObject.FindFirstObjectByType<CollectionScreenUI>();
        if (!system || !panel || system!.GetZone() is not { } zone || system.IsInProgress() || panel!.IsOnCooldown()
            || !IsWorthClaiming(player.GetStack()))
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
        if (panel && panel!.IsPanelShown() && panel.GetActiveButton() == CollectButtons.Claim && panel.claimButton is { } claim)
            tap.Step(claim);
    }

    /// <summary>Nothing carried that a safe could still take, and a full safe or safes at least half full in value.</summary>
    private static bool IsWorthClaiming(StackComponent? stack)
    {
        var held = 0L;
        var room = 0L;
        var anyFull = false;
        foreach (var storage in StorageComponent.Hashset)
        {
            var reward = storage.GetItemData() is { } record ? record.CollectReward : 0;
            held += (long)storage.GetAmount() * reward;
            room += (long)storage.GetCapacity() * reward;
            anyFull |= storage.GetCapacity() > 0 && storage.GetAmount() >= storage.GetCapacity();
        }
        if (held <= 0 || (!anyFull && held * 2 < room))
            return false;
        return stack is null || stack.Count == 0 || !CanDeposit(stack);
    }

    private static bool CanDeposit(StackComponent stack)
    {
        foreach (var item in stack.GetContents())
        {
            foreach (var zone in DropzoneComponent.Hashset)
            {
                if (item && zone.GetStorage(item.itemType) is { } safe && safe.GetAmount() < safe.GetCapacity())
                    return true;
            }
        }
        return false;
    }
}
