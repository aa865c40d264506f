using System.Numerics;
using Kestle;

namespace Bank.Simulation;

/// <summary>
/// Plays the bank the way a person does, through the on-screen joystick: it walks to the head of a queue whose
/// client waits with items, takes them, walks into the drop zone of a safe with room for them, waits until its
/// stack is empty, and goes back for more.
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
    private const float SpotReach = 0.5f;

    /// <summary>Seconds in a drop zone without a deposit after which the bot steps out and back in.</summary>
    private const float StallSeconds = 1.5f;

    /// <summary>Seconds of the step out of a stalled drop zone.</summary>
    private const float BackOffSeconds = 0.6f;

    private PlayerComponent? player;
    private CustomJoystick? joystick;
    private bool fingerDown;
    private Vector2 fingerOrigin;
    private Vector2 fingerAt;
    private int lastCarried;
    private float stalledSince = -1f;
    private float backOffUntil;
    private Vector2? restingCentre;

    /// <summary>Errands asked, in order, before the bot's own carrying (see <see cref="IBotErrand"/>).</summary>
    public List<IBotErrand> Errands { get; } = [];

    /// <summary>What the bot is doing now, for a reader of its progress.</summary>
    public string Goal { get; private set; } = "starting";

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
        if (now < backOffUntil)
        {
            Goal = "stepping out";
            target = position + new Vector3(0f, 0f, -2f);
            reach = 0f;
        }
        var toTarget = new Vector2(target.X - position.X, target.Z - position.Z);
        var arrived = toTarget.Length() <= reach;
        WatchForStall(goal == "depositing" && arrived, stack.GetContents().Count, now);
        if (arrived)
        {
            Lift();
            errand?.Arrived(player);
            return;
        }
        Steer(joystick!, Vector2.Normalize(toTarget));
    }

    /// <summary>
    /// A zone serves a stack only from the moment it comes in; one that arrived empty-handed and picked items up
    /// inside is not served. Standing in a zone without deposits for a while, the bot steps out to come in again.
    /// </summary>
    private void WatchForStall(bool waitingInZone, int carried, float now)
    {
        if (!waitingInZone || carried != lastCarried)
            stalledSince = waitingInZone ? now : -1f;
        else if (stalledSince < 0f)
            stalledSince = now;
        else if (now - stalledSince > StallSeconds)
        {
            backOffUntil = now + BackOffSeconds;
            stalledSince = -1f;
        }
        lastCarried = carried;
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

    /// <summary>A safe's drop zone while carrying items it takes (and the stack is full or no client waits), else a waiting client.</summary>
    private static string? NextTarget(StackComponent stack, out Vector3 target, out float reach)
    {
        var carried = stack.GetContents();
        var hasClient = TryWaitingClient(stack.Transform.Position, out var client);
        if (carried.Count > 0 && (stack.IsFull() || !hasClient) && TryZoneFor(carried, stack.Transform.Position, out var zone))
        {
            target = zone;
            reach = ZoneReach;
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

    /// <summary>The nearest drop zone with a safe that has room for one of the carried kinds.</summary>
    private static bool TryZoneFor(IReadOnlyList<ItemComponent> carried, Vector3 from, out Vector3 position)
    {
        var nearest = new Nearest(from);
        foreach (var zone in DropzoneComponent.Hashset)
        {
            if (Accepts(zone, carried))
                nearest.Offer(zone.Transform.Position);
        }
        return nearest.TryGet(out position);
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
