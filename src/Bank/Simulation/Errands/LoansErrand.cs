using System.Numerics;

namespace Bank.Simulation;

/// <summary>
/// Runs the loan desks as a player would: walks to a desk with an open offer and accepts it (or rejects a loan
/// larger than its stack), stands in a paying desk's zone while it carries the loan's kind, and with empty hands
/// fetches a desk's return from its pile once the safes have room for it; the carrying to the safes is the bot's own.
/// </summary>
public sealed class LoansErrand : IBotErrand
{
    private const float ZoneReach = 0.4f;

    /// <summary>Seconds in the zone before the first tap, while the panel slides in.</summary>
    private const float SettleSeconds = 0.6f;

    private readonly ScreenTap tap = new();
    private Goals goal;
    private Vector3 place;
    private int required;
    private float arrivedAt = -1f;
    private bool steppingOut;

    private enum Goals { None, Answer, PayOut, Fetch }

    /// <summary>After the collection, before buying: an applicant waits at the desk.</summary>
    public int Priority => 250;

    public string Goal => goal switch
    {
        Goals.Answer => "answering a loan",
        Goals.PayOut => "paying out a loan",
        _ => "fetching a loan's return",
    };

    public bool WaitsForItems => goal is Goals.PayOut or Goals.Fetch;

    public bool Wants(BotFloor floor, out Vector3 target, out float reach)
    {
        reach = ZoneReach;
        var (next, where) = Choose(floor);
        if (next != goal || Vector3.DistanceSquared(where, place) > 0.01f)
        {
            arrivedAt = -1f;
            steppingOut = false;
        }
        (goal, place) = (next, where);
        if (goal == Goals.None)
        {
            target = default;
            tap.Lift();
            return false;
        }
        // A panel opens only on entering: a player already standing there when the offer came steps out and back.
        target = steppingOut ? place + new Vector3(0f, 0f, 2.2f) : place;
        return true;
    }

    public void Arrived(BotFloor floor)
    {
        if (goal != Goals.Answer)
            return;
        if (steppingOut)
        {
            steppingOut = false;
            arrivedAt = -1f;
            return;
        }
        var now = floor.Now;
        if (arrivedAt < 0f)
            arrivedAt = now;
        if (now - arrivedAt < SettleSeconds && !tap.IsDown)
            return;
        if (!floor.Loans.IsPanelShown)
        {
            steppingOut = !tap.IsDown;
            return;
        }
        var button = required <= floor.Player.Capacity ? floor.Loans.AcceptButton : floor.Loans.RejectButton;
        if (button is not null)
            tap.Step(button);
    }

    private (Goals, Vector3) Choose(BotFloor floor)
    {
        if (floor.Loans.TryOpenOffer(out var zone, out required))
            return (Goals.Answer, zone);
        if (floor.Loans.TryPayingDesk(floor.Player.Carried, out zone))
            return (Goals.PayOut, zone);
        if (floor.Player.CarriedCount == 0 && floor.Loans.TryReturnPile(out var pile, out var kind, out var count)
            && floor.Safes.Room(kind) >= Math.Min(count, floor.Player.Capacity))
            return (Goals.Fetch, pile);
        return (Goals.None, default);
    }
}
