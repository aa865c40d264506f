using System.Numerics;
using Kestle;

namespace Bank.Simulation;

/// <summary>
/// Runs the loans desks as a player would: walks to a desk with an open offer and accepts it (or rejects a loan
/// larger than it can carry), stands in a paying desk's zone while it carries the loan's kind, and fetches the return
/// from a desk's pile with empty hands, leaving the carrying to the safes to the bot.
/// </summary>
public sealed class LoansErrand : IBotErrand
{
    private const int FingerId = 7;
    private const float ZoneReach = 0.4f;

    /// <summary>Seconds in the zone before the first tap, while the panel slides in.</summary>
    private const float SettleSeconds = 0.6f;

    private readonly ScreenTap tap = new(FingerId);
    private LoansScreenUI? panel;
    private LoandeskComponent? desk;
    private Goals goal;
    private float arrivedAt = -1f;
    private bool steppingOut;

    private enum Goals { None, Answer, PayOut, Fetch }

    public string Goal => goal switch
    {
        Goals.Answer => "answering a loan",
        Goals.PayOut => "paying out a loan",
        _ => "fetching a loan's return",
    };

    public bool Wants(PlayerComponent player, out Vector3 target, out float reach)
    {
        target = default;
        reach = ZoneReach;
        if (!panel)
            panel = EngineObject.FindFirstObjectByType<LoansScreenUI>();
        var stack = player.GetStack();
        var previous = desk;
        (desk, goal) = Choose(stack);
        if (desk != previous)
        {
            arrivedAt = -1f;
            steppingOut = false;
        }
        if (desk is null || !panel)
        {
            tap.Lift();
            return false;
        }
        // A panel opens only on entering: a player already standing there when the offer came steps out and back.
        if (steppingOut)
        {
            target = desk.GetLoanzone()!.Transform.Position + new Vector3(0f, 0f, 2.2f);
            return true;
        }
        target = goal == Goals.Fetch ? desk.GetPile()!.Transform.Position + new Vector3(0f, 0f, 0.45f) : desk.GetLoanzone()!.Transform.Position;
        return true;
    }

    public void Arrived(PlayerComponent player)
    {
        if (goal != Goals.Answer || desk is null || !panel)
            return;
        if (steppingOut)
        {
            steppingOut = false;
            arrivedAt = -1f;
            return;
        }
        var now = Time.TimeSinceStart;
        if (arrivedAt < 0f)
            arrivedAt = now;
        if (now - arrivedAt < SettleSeconds && !tap.IsDown)
            return;
        if (!panel!.IsPanelShown())
        {
            steppingOut = !tap.IsDown;
            return;
        }
        if (desk.GetLoan() is not { } loan)
            return;
        var capacity = player.GetStack() is { } stack ? stack.GetCapacity() : 0;
        var button = loan.RequiredItems <= capacity ? panel.acceptButton : panel.rejectButton;
        if (button)
            tap.Step(button!);
    }

    private static (LoandeskComponent?, Goals) Choose(StackComponent? stack)
    {
        if (stack is null)
            return (null, Goals.None);
        foreach (var candidate in LoandeskComponent.Hashset)
        {
            if (candidate.IsActive() && candidate.GetCurrentApplicant() && candidate.GetLoanzone())
                return (candidate, Goals.Answer);
        }
        foreach (var candidate in LoandeskComponent.Hashset)
        {
            if (candidate.GetState() == ELoandeskState.Loaning && candidate.GetLoan() is { } loan && Carries(stack, loan.ItemType)
                && candidate.GetLoanzone())
                return (candidate, Goals.PayOut);
        }
        if (stack.Count > 0)
            return (null, Goals.None);
        foreach (var candidate in LoandeskComponent.Hashset)
        {
            // A desk with an officer on duty carries its own pile.
            var officer = candidate.GetCreditor();
            if (candidate.GetPile() is { } pile && pile.HasItems() && !(officer && officer!.GameObject.ActiveInHierarchy)
                && candidate.GetLoan() is { } returned && Room(returned.ItemType) >= Math.Min(pile.Count, stack.GetCapacity()))
                return (candidate, Goals.Fetch);
        }
        return (null, Goals.None);
    }

    /// <summary>Room left in the safes of <paramref name="kind"/>: the return is fetched only when it can be put away.</summary>
    private static int Room(ItemType kind)
    {
        var room = 0;
        foreach (var storage in StorageComponent.Hashset)
        {
            if (storage.GetItemType() == kind)
                room += Math.Max(0, storage.GetCapacity() - storage.GetAmount());
        }
        return room;
    }

    private static bool Carries(StackComponent stack, ItemType kind)
    {
        foreach (var item in stack.GetContents())
        {
            if (item && item.itemType == kind)
                return true;
        }
        return false;
    }
}
