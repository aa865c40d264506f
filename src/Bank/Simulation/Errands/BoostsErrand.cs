using System.Numerics;

namespace Bank.Simulation;

/// <summary>
/// Takes the free boosts: taps an offered entry of a kind never run and the detail panel's activate button (before
/// everything but missions), or, as the zone errand (after buying and before carrying), walks into the zone of such
/// a kind with nothing carried to have it offered. An offer made on stepping into a zone is withdrawn on stepping
/// out, so while one waits the player keeps to its zone until the entry and then the panel's button can be tapped.
/// </summary>
public sealed class BoostsErrand(bool walkToZones) : IBotErrand
{
    private const float ZoneReach = 0.4f;

    /// <summary>Game seconds of walking to one zone before the bot gives that zone up.</summary>
    private const float GiveUpSeconds = 60f;

    private const int TapsBeforeWaiting = 4;

    /// <summary>Game seconds the player keeps to an offering zone before the bot stops waiting on its offer.</summary>
    private const float HoldSeconds = 10f;

    /// <summary>Game seconds the errand waits after taps that did not go through or an offer it stopped waiting on.</summary>
    private const float WaitSeconds = 20f;

    private readonly ScreenTap tap = new();
    private int taps;
    private float waitUntil;
    private readonly HashSet<Vector3> givenUp = [];
    private bool walking;
    private Vector3 zone;
    private float walkingSince = -1f;
    private float arrivedAt = -1f;
    private bool steppingOut;
    private float holdingSince = -1f;

    public int Priority => walkToZones ? 150 : 350;

    public string Goal => walking ? "walking to a boost zone" : "taking a free boost";

    public bool Wants(BotFloor floor, out Vector3 target, out float reach)
    {
        walking = false;
        target = floor.Player.Position;
        reach = float.MaxValue;
        if (!walkToZones)
        {
            if (tap.IsDown)
                return true;
            // Taps that do not go through (another panel over the button) make the errand wait a while.
            if (floor.Now < waitUntil)
            {
                (taps, holdingSince) = (0, -1f);
                return false;
            }
            var holding = Holds(floor, out var zonePosition);
            if (floor.Boosts.ActivateButton is null && floor.Boosts.FreeOfferButton is null)
            {
                taps = 0;
                if (!holding)
                    return false;
                // The entry or the panel is still sliding in: walk on into the zone's middle and stand there.
                (target, reach) = (zonePosition, ZoneReach);
            }
            return true;
        }
        if (floor.Player.CarriedCount == 0 && floor.Boosts.TryFreeZone(floor.Player.Position, givenUp, out target))
        {
            if (steppingOut)
                target = StepOutPoint(target);
            if (!steppingOut && (target != zone || walkingSince < 0f))
                (zone, walkingSince) = (target, floor.Now);
            if (floor.Now - walkingSince < GiveUpSeconds)
            {
                walking = true;
                reach = ZoneReach;
                return true;
            }
            givenUp.Add(zone);
        }
        walkingSince = -1f;
        arrivedAt = -1f;
        steppingOut = false;
        target = default;
        return false;
    }

    /// <summary>Whether an offer waits on the player in its zone; after <see cref="HoldSeconds"/> of it the errand waits a while.</summary>
    private bool Holds(BotFloor floor, out Vector3 zonePosition)
    {
        if (!floor.Boosts.TryOfferedZone(out zonePosition))
        {
            holdingSince = -1f;
            return false;
        }
        if (holdingSince < 0f)
            holdingSince = floor.Now;
        else if (floor.Now - holdingSince > HoldSeconds)
        {
            (waitUntil, holdingSince) = (floor.Now + WaitSeconds, -1f);
            return false;
        }
        return true;
    }

    private static Vector3 StepOutPoint(Vector3 zonePosition)
    {
        var inward = new Vector3(-zonePosition.X, 0f, -zonePosition.Z);
        return inward.LengthSquared() < 0.01f ? zonePosition + new Vector3(2.5f, 0f, 0f) : zonePosition + Vector3.Normalize(inward) * 2.5f;
    }

    public void Arrived(BotFloor floor)
    {
        if (walking)
        {
            // A zone offers only on entering, and not within a second of another offer (a walk that grazes its edge
            // enters twice): step a little way out towards the middle of the floor and walk straight in again.
            if (steppingOut)
            {
                steppingOut = false;
                arrivedAt = -1f;
                return;
            }
            if (arrivedAt < 0f)
                arrivedAt = floor.Now;
            else if (floor.Now - arrivedAt > 1.5f)
                (steppingOut, arrivedAt) = (true, -1f);
            return;
        }
        arrivedAt = -1f;
        if (tap.IsDown)
            tap.Lift();
        else if ((floor.Boosts.ActivateButton ?? floor.Boosts.FreeOfferButton) is { } button)
        {
            if (++taps > TapsBeforeWaiting)
            {
                waitUntil = floor.Now + WaitSeconds;
                return;
            }
            tap.Step(button);
        }
    }
}
