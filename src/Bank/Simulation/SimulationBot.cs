using System.Numerics;
using Brannoc;
using Kestle;

namespace Bank.Simulation;

/// <summary>
/// Plays the bank the way a person does, through the on-screen joystick: it walks to the head of a queue whose
/// client waits with items, takes them, walks into the drop zone of a safe with room for them, waits until its
/// stack is empty, and goes back for more. It walks around what stands in its way, as a person steers round a
/// counter, along the route the walkable area gives.
/// </summary>
/// <remarks>
/// It looks at the scene as a player looks at the screen (positions, stacks, safes) and acts only through the
/// engine's input feed: one finger down on the joystick, dragged towards where it wants to go, lifted to stop.
/// Call <see cref="Act"/> on the main thread before every frame.
/// </remarks>
public sealed class SimulationBot
{
    /// <summary>Pixels the finger pulls from where it went down; the joystick's ring has a radius of 150.</summary>
    public const float PullPixels = 120f;

    private const int FingerId = 7;
    private const float ClientReach = 0.6f;
    private const float ZoneReach = 0.35f;

    /// <summary>How far inside a drop zone's edge the player counts as in it.</summary>
    private const float ZoneMargin = 0.4f;
    private const float SpotReach = 0.5f;

    /// <summary>Seconds in a drop zone without a deposit after which the bot steps out and back in.</summary>
    private const float StallSeconds = 1.5f;

    /// <summary>Seconds of the step out of a stalled drop zone.</summary>
    private const float BackOffSeconds = 0.6f;

    /// <summary>Seconds between two plans of the route to the same target.</summary>
    private const float ReplanSeconds = 0.5f;

    /// <summary>A corner nearer than this counts as reached.</summary>
    private const float CornerReach = 0.2f;

    /// <summary>Seconds of walking without getting anywhere after which the bot counts itself stuck.</summary>
    private const float StuckSeconds = 2f;

    /// <summary>The layer of the walls, the counter and the safes.</summary>
    private const int SolidLayers = 1;

    /// <summary>Ways a stalled bot steps out of a zone, in the order it tries them.</summary>
    private static readonly Vector3[] WaysOut = [new(0f, 0f, -1f), new(1f, 0f, 0f), new(-1f, 0f, 0f), new(0f, 0f, 1f)];

    private PlayerComponent? player;
    private CustomJoystick? joystick;
    private bool fingerDown;
    private Vector2 fingerOrigin;
    private Vector2 fingerAt;
    private int lastCarried;
    private float stalledSince = -1f;
    private float backOffUntil;
    private Vector3 backOffDirection = new(0f, 0f, -1f);
    private Vector2? restingCentre;
    private bool unloading;
    private readonly List<Vector3> route = [];
    private Vector3 routeTarget;
    private float nextPlan;
    private Vector3 walkedFrom;
    private float walkingSince = -1f;

    /// <summary>Errands asked, in order, before the bot's own carrying (see <see cref="IBotErrand"/>).</summary>
    public List<IBotErrand> Errands { get; } = [];

    /// <summary>What the bot is doing now, for a reader of its progress.</summary>
    public string Goal { get; private set; } = "starting";

    /// <summary>Times the bot walked without getting anywhere and stepped aside.</summary>
    public int TimesStuck { get; private set; }

    /// <summary>Told a line whenever the bot gets stuck, for a reader of its progress; may be null.</summary>
    public Action<string>? Noted { get; set; }

    /// <summary>Decides where to go this frame and moves the finger accordingly.</summary>
    public void Act()
    {
        if (!player)
            player = EngineObject.FindFirstObjectByType<PlayerComponent>();
        if (!joystick)
            joystick = EngineObject.FindFirstObjectByType<CustomJoystick>();
        if (!player || !joystick || player!.GetStack() is not { } stack)
        {
            Lift();
            return;
        }
        var now = Time.TimeSinceStart;
        var position = player.Transform.Position;
        var errand = NextErrand(player, out var target, out var reach);
        var goal = errand is not null ? errand.Goal : NextTarget(stack, out target, out reach);
        if (goal is null)
        {
            // Nobody to serve: wait in front of the queues, out of the drop zones.
            goal = "waiting";
            target = WaitingSpot();
            reach = SpotReach;
        }
        Goal = goal;
        var backingOff = now < backOffUntil;
        if (backingOff)
        {
            Goal = "stepping out";
            target = position + backOffDirection * 2f;
            reach = 0f;
        }
        var toTarget = new Vector2(target.X - position.X, target.Z - position.Z);
        var arrived = toTarget.Length() <= reach;
        var carried = stack.GetContents().Count;
        WatchForStall(arrived && (goal == "depositing" || goal == "collecting"), goal == "collecting", carried, position, now);
        if (arrived)
        {
            Lift();
            walkingSince = -1f;
            errand?.Arrived(player);
            return;
        }
        if (!backingOff)
            WatchForStuck(position, now);
        var towards = backingOff ? target : Waypoint(position, target, now);
        var direction = new Vector2(towards.X - position.X, towards.Z - position.Z);
        Steer(joystick!, direction.LengthSquared() > 1e-6f ? Vector2.Normalize(direction) : Vector2.Normalize(toTarget));
    }

    /// <summary>
    /// A zone serves a stack only from the moment it comes in, and a client hands over items only when the player
    /// reaches it: standing at either for a while with nothing moving, the bot steps out to come in again, or, at a
    /// client whose items do not all fit, takes what it has to a safe first.
    /// </summary>
    private void WatchForStall(bool waitingThere, bool atClient, int carried, Vector3 position, float now)
    {
        if (!waitingThere || carried != lastCarried)
            stalledSince = waitingThere ? now : -1f;
        else if (stalledSince < 0f)
            stalledSince = now;
        else if (now - stalledSince > StallSeconds)
        {
            stalledSince = -1f;
            if (atClient && carried > 0)
                unloading = true;
            else
                BackOff(OpenWay(position), now);
        }
        lastCarried = carried;
    }

    /// <summary>
    /// The first way out of where the player stands that no solid blocks within a step: towards the door, else
    /// sideways, else back (behind the counter the way to the door is the counter itself).
    /// </summary>
    private static Vector3 OpenWay(Vector3 position)
    {
        var chest = position + new Vector3(0f, 0.5f, 0f);
        foreach (var way in WaysOut)
        {
            if (!Physics.Raycast(chest, way, out _, 1f, SolidLayers, QueryTriggerInteraction.Ignore))
                return way;
        }
        return WaysOut[0];
    }

    /// <summary>Walking for a while without getting anywhere (a wall, a crowd): the bot steps aside and tries again.</summary>
    private void WatchForStuck(Vector3 position, float now)
    {
        // A cutscene or the prestige holds the joystick still.
        if (walkingSince < 0f || IsHeldStill() || Vector2.Distance(new Vector2(position.X, position.Z), new Vector2(walkedFrom.X, walkedFrom.Z)) > 0.3f)
        {
            walkingSince = now;
            walkedFrom = position;
            return;
        }
        if (now - walkingSince < StuckSeconds)
            return;
        TimesStuck++;
        Noted?.Invoke(string.Format(System.Globalization.CultureInfo.InvariantCulture, "stuck at ({0:0.0}, {1:0.0}) {2}", position.X, position.Z, Goal));
        walkingSince = -1f;
        // Sideways to the way it wanted to go, alternating sides.
        var side = TimesStuck % 2 == 0 ? 1f : -1f;
        var heading = player ? player!.Transform.Forward with { Y = 0f } : Vector3.UnitZ;
        var aside = new Vector3(-heading.Z * side, 0f, heading.X * side);
        BackOff(aside.LengthSquared() > 1e-6f ? Vector3.Normalize(aside) : Vector3.UnitX, now);
    }

    private static bool IsHeldStill() =>
        Bootstrap.Systems.Contains(typeof(PlayerGameData)) && Bootstrap.GetSystem<PlayerGameData>().GameData.IsInteracting;

    private void BackOff(Vector3 direction, float now)
    {
        backOffDirection = direction;
        backOffUntil = now + BackOffSeconds;
    }

    /// <summary>
    /// Where to head for <paramref name="target"/> now: straight at it when the way is clear, else the farthest corner
    /// of the planned route in clear sight (re-planned now and then), so the player walks round obstacles.
    /// </summary>
    private Vector3 Waypoint(Vector3 position, Vector3 target, float now)
    {
        if (NavigationPaths.IsClearLine(position, target))
            return target;
        if (now >= nextPlan || Vector2.Distance(new Vector2(routeTarget.X, routeTarget.Z), new Vector2(target.X, target.Z)) > 0.3f)
        {
            NavigationPaths.CalculatePath(position, target, route);
            routeTarget = target;
            nextPlan = now + ReplanSeconds;
        }
        for (var i = route.Count - 1; i >= 1; i--)
        {
            var corner = route[i];
            if (Vector2.Distance(new Vector2(corner.X, corner.Z), new Vector2(position.X, position.Z)) > CornerReach && NavigationPaths.IsClearLine(position, corner))
                return corner;
        }
        // Off the walkable cells (beside a wall, in front of a safe) nothing is in clear sight: the next corner, or the target.
        for (var i = 1; i < route.Count; i++)
        {
            var corner = route[i];
            if (Vector2.Distance(new Vector2(corner.X, corner.Z), new Vector2(position.X, position.Z)) > CornerReach)
                return corner;
        }
        return target;
    }

    /// <summary>The first errand that wants the player now, or null.</summary>
    private IBotErrand? NextErrand(PlayerComponent player, out Vector3 target, out float reach)
    {
        for (var i = 0; i < Errands.Count; i++)
        {
            if (Errands[i].Wants(player, out target, out reach))
                return Errands[i];
        }
        target = default;
        reach = 0f;
        return null;
    }

    /// <summary>The middle of the queue heads, a step back from them.</summary>
    private static Vector3 WaitingSpot()
    {
        var queues = QueueSystem.QueueList;
        if (queues.Count == 0)
            return Vector3.Zero;
        var sum = Vector3.Zero;
        for (var i = 0; i < queues.Count; i++)
            sum += queues[i].Transform.Position - queues[i].Transform.Forward * 1.2f;
        return sum / queues.Count;
    }

    /// <summary>One line on what the bot does: its goal, where the player is and what it carries.</summary>
    public string Describe()
    {
        if (!player || player!.GetStack() is not { } stack)
            return Goal;
        var at = player.Transform.Position;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0,-12} at ({1:0.0}, {2:0.0}) carrying {3}/{4}, {5} clients on the floor",
            Goal, at.X, at.Z, stack.GetContents().Count, stack.GetCapacity(), ClientComponent.Hashset.Count);
    }

    /// <summary>Lifts the finger, if it is down.</summary>
    public void Lift()
    {
        if (!fingerDown)
            return;
        Input.Feed.TouchEnded(FingerId, fingerAt);
        fingerDown = false;
    }

    /// <summary>
    /// A safe's drop zone while unloading, else a waiting client. Unloading starts when the stack is full, no client
    /// waits, or the last client's items did not fit, and lasts until the stack is empty or no safe has room for what
    /// is left: a zone that takes one item as the player passes does not send it back for more.
    /// </summary>
    private string? NextTarget(StackComponent stack, out Vector3 target, out float reach)
    {
        var carried = stack.GetContents();
        var hasClient = TryWaitingClient(stack.Transform.Position, out var client);
        if (carried.Count == 0)
            unloading = false;
        else if (stack.IsFull() || !hasClient)
            unloading = true;
        var zone = unloading ? ZoneFor(carried, stack.Transform.Position) : null;
        if (zone is null)
            unloading = false;
        else
        {
            // Anywhere well inside the zone will do: a worker may stand at its middle.
            var bounds = zone.GetComponent<BoxCollider>() is { } box ? box.Bounds : new Aabb(zone.Transform.Position, zone.Transform.Position);
            target = bounds.Center with { Y = zone.Transform.Position.Y };
            reach = MathF.Max(ZoneReach, MathF.Min(bounds.Size.X, bounds.Size.Z) / 2f - ZoneMargin);
            return "depositing";
        }
        if (hasClient && !stack.IsFull())
        {
            target = client;
            reach = ClientReach;
            return "collecting";
        }
        target = default;
        reach = 0f;
        return null;
    }

    /// <summary>The nearest queue head that stands at its place with items.</summary>
    private static bool TryWaitingClient(Vector3 from, out Vector3 position)
    {
        var nearest = new Nearest(from);
        var queues = QueueSystem.QueueList;
        for (var i = 0; i < queues.Count; i++)
        {
            var clients = queues[i].GetClients();
            if (clients.Count > 0 && clients[0] is { } head && head && head.AtEndOfPath() && head.GetStack() is { } items && items.GetContents().Count > 0)
                nearest.Offer(head.Transform.Position);
        }
        return nearest.TryGet(out position);
    }

    /// <summary>The nearest drop zone with a safe that has room for one of the carried kinds, or null.</summary>
    private static DropzoneComponent? ZoneFor(IReadOnlyList<ItemComponent> carried, Vector3 from)
    {
        DropzoneComponent? nearest = null;
        var best = float.MaxValue;
        foreach (var zone in DropzoneComponent.Hashset)
        {
            var distance = Vector3.DistanceSquared(from, zone.Transform.Position);
            if (distance < best && Accepts(zone, carried))
            {
                nearest = zone;
                best = distance;
            }
        }
        return nearest;
    }

    private static bool Accepts(DropzoneComponent zone, IReadOnlyList<ItemComponent> carried)
    {
        for (var i = 0; i < carried.Count; i++)
        {
            if (carried[i] && zone.GetStorage(carried[i].itemType) is { } safe && safe.GetAmount() < safe.GetCapacity())
                return true;
        }
        return false;
    }

    /// <summary>Puts the finger on the joystick's ring if it is not down, then pulls it towards <paramref name="worldDirection"/> as seen on screen.</summary>
    private void Steer(CustomJoystick joystick, Vector2 worldDirection)
    {
        // The joystick's up is the camera's forward on the floor: undo the camera's yaw.
        var yaw = Camera.Main ? Camera.Main!.Transform.LocalEulerAngles.Y * MathF.PI / 180f : 0f;
        var screenDirection = new Vector2(
            worldDirection.X * MathF.Cos(yaw) - worldDirection.Y * MathF.Sin(yaw),
            worldDirection.X * MathF.Sin(yaw) + worldDirection.Y * MathF.Cos(yaw));
        if (!fingerDown)
        {
            // Always the ring's first resting place, or the free spot nearest above it: a tap elsewhere moves the ring,
            // and a panel may cover where it went.
            restingCentre ??= RestingCentre(joystick);
            fingerOrigin = FreeSpotAbove(joystick, restingCentre.Value);
            Input.Feed.TouchBegan(FingerId, fingerOrigin);
            fingerDown = true;
            fingerAt = fingerOrigin;
            return;
        }
        fingerAt = fingerOrigin + screenDirection * PullPixels;
        Input.Feed.TouchMoved(FingerId, fingerAt);
    }

    /// <summary>
    /// Where a thumb reaches the joystick: the resting place, or, when a panel covers it, the first free spot above it
    /// within the joystick's area, as a person puts the thumb beside the panel.
    /// </summary>
    private static Vector2 FreeSpotAbove(CustomJoystick joystick, Vector2 resting)
    {
        var area = UIGeometry.ScreenRect(UIGeometry.RectTransformOf(joystick.GameObject));
        for (var spot = resting; spot.Y < area.YMax; spot.Y += 60f)
        {
            if (UIGraphics.Raycast(spot) is { } hit && hit.GameObject == joystick.GameObject)
                return spot;
        }
        return resting;
    }

    private static Vector2 RestingCentre(CustomJoystick joystick) =>
        joystick.Background is { } ring ? UIGeometry.ScreenRect(ring).Center : UIGeometry.ScreenRect(UIGeometry.RectTransformOf(joystick.GameObject)).Center;

    /// <summary>Keeps the point nearest to where the player stands among those offered.</summary>
    private struct Nearest(Vector3 from)
    {
        private float best = float.MaxValue;
        private Vector3 position;

        public void Offer(Vector3 point)
        {
            var distance = Vector3.DistanceSquared(from, point);
            if (distance < best)
            {
                best = distance;
                position = point;
            }
        }

        public readonly bool TryGet(out Vector3 point)
        {
            point = position;
            return best < float.MaxValue;
        }
    }
}
