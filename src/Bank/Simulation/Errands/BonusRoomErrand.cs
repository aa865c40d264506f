using System.Numerics;
using Brannoc;
using Kestle;

namespace Bank.Simulation;

/// <summary>
/// Visits the bonus room: once its count-down is over and an entry is free (or a video is ready), walks into its
/// entrance and taps the entry button; during the bonus time walks to the nearest jewel waiting on the floor; during
/// the exchange stands still until the room pushes it out.
/// </summary>
public sealed class BonusRoomErrand : IBotErrand
{
    private const float EntranceReach = 0.25f;
    private const float JewelReach = 0.3f;

    /// <summary>Seconds on one jewel before the bot gives it up for this visit (out of reach, or under the grab box already).</summary>
    private const float JewelSeconds = 1.2f;

    /// <summary>Seconds in the entrance before the tap, while the panel slides in.</summary>
    private const float SettleSeconds = 0.6f;

    /// <summary>Game seconds the errand rests after a tap that started nothing, or a panel that never showed.</summary>
    private const float RetrySeconds = 20f;

    private readonly ScreenTap tap = new();
    private readonly SceneSystem<BonusroomSystem> system = new();
    private readonly HashSet<BonusItemComponent> givenUp = [];
    private BonusItemComponent? aimedAt;
    private float aimedSince;
    private float arrivedAt = -1f;
    private float quietUntil;
    private string goal = "visiting the bonus room";

    /// <summary>Above everything but a visitor's offer: a bonus time is short and pays by what is collected.</summary>
    public int Priority => 450;

    public string Goal => goal;

    public bool Wants(BotFloor floor, out Vector3 target, out float reach)
    {
        target = default;
        reach = EntranceReach;
        if (system.Get() is not { } bonus)
            return false;
        if (bonus.GetCurrentRoom() is not { } room || !room || !room.GameObject.ActiveInHierarchy)
            return Rest();
        if (bonus.CanCollectItems())
        {
            goal = "collecting jewels";
            reach = JewelReach;
            var jewel = NearestJewel(room, floor.Player.Position);
            if (jewel != aimedAt)
                (aimedAt, aimedSince) = (jewel, floor.Now);
            else if (jewel is not null && floor.Now - aimedSince > JewelSeconds)
                givenUp.Add(jewel);
            target = jewel is not null ? jewel.Transform.Position with { Y = 0f } : room.GetEnterPoint().Position;
            return true;
        }
        givenUp.Clear();
        aimedAt = null;
        if (bonus.IsVisitInProgress())
        {
            goal = "exchanging jewels";
            reach = float.MaxValue;
            target = floor.Player.Position;
            return true;
        }
        // A held player (a popup, a cutscene, another visitor) cannot walk in; what holds it is another errand's.
        if (floor.Progress.IsInteracting || floor.Now < quietUntil || bonus.IsCountingDown() || !(bonus.IsEntryFree() || RewardedVideo.IsAnyReady()))
            return Rest();
        goal = "entering the bonus room";
        target = Entrance(room);
        return true;
    }

    public void Arrived(BotFloor floor)
    {
        var bonus = Bootstrap.GetSystem<BonusroomSystem>();
        if (bonus.IsVisitInProgress())
        {
            arrivedAt = -1f;
            tap.Lift();
            return;
        }
        var now = floor.Now;
        if (arrivedAt < 0f)
            arrivedAt = now;
        if (now - arrivedAt < SettleSeconds && !tap.IsDown)
            return;
        var screen = bonus.GetScreen();
        if (!screen.IsPanelShown() || screen.enterButton is not { } button)
        {
            if (now - arrivedAt > 3f)
                quietUntil = now + RetrySeconds;
            return;
        }
        var wasDown = tap.IsDown;
        tap.Step(button);
        if (wasDown && !bonus.IsVisitInProgress())
            quietUntil = now + RetrySeconds;
    }

    private bool Rest()
    {
        arrivedAt = -1f;
        tap.Lift();
        return false;
    }

    private static Vector3 Entrance(BonusroomComponent room) =>
        room.GetComponent<BoxCollider>() is { } box ? room.Transform.TransformPoint(box.Center) with { Y = 0f } : room.GetEnterPoint().Position;

    private BonusItemComponent? NearestJewel(BonusroomComponent room, Vector3 from)
    {
        BonusItemComponent? best = null;
        var bestDistance = float.MaxValue;
        foreach (var jewel in room.GetItemsList())
        {
            if (!jewel || givenUp.Contains(jewel) || !jewel.GameObject.ActiveInHierarchy || jewel.IsTaken() || jewel.GetItem() is not { IsFree: true } item || item.Transform.Parent != room.itemsRoot)
                continue;
            var distance = Vector3.DistanceSquared(item.Transform.Position, from);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = jewel;
            }
        }
        return best;
    }
}
