using System.Text.Json;
using Microsoft.Playwright;
using static Bank.Tests.Web.Support.ProgramRun;

namespace Bank.Tests.Web.Support;

/// <summary>
/// Walks the program's player with the arrow keys as a person would, reading where it is from the status report:
/// first it learns which way each key moves the player, then it walks along x and then along z (round the counter's
/// end). Far from the goal it holds the key that moves it that way and lets go as far before the goal as the player
/// went on after the last let-go (the frames the key's release takes to arrive); near the goal it taps the key, one
/// frame's step at a time. Nothing is paced by the wall clock: slow frames make a walk take longer, and only frames so
/// slow that one step is wider than the goal make it miss.
/// </summary>
public sealed class FloorWalker(IPage page, Uri address)
{
    private const string Player = "PlayerComponent";

    /// <summary>Moved less than this along an axis counts as not moved.</summary>
    private const float Still = 1e-4f;

    private static readonly string[] Keys = ["ArrowRight", "ArrowLeft", "ArrowUp", "ArrowDown"];
    private readonly Dictionary<string, (float X, float Z)> moves = [];

    /// <summary>How far the player went on after a held key was last let go.</summary>
    private float coast;

    /// <summary>How far the last tap moved the player: one frame's step.</summary>
    private float step;

    public async Task<JsonElement> PlayerAsync() => PlayerIn(await StatusAsync(address, Player));

    /// <summary>Walks to within <paramref name="near"/> of <paramref name="target"/> (x and z of a found position).</summary>
    public async Task WalkToAsync(JsonElement target, float near, string what)
    {
        await WaitForGameAsync(address, status => !status.GetProperty("interacting").GetBoolean(), "the joystick free to steer", seconds: 30);
        if (moves.Count == 0)
            await LearnKeysAsync();
        for (var attempt = 0; attempt < 3 && Distance(await PlayerAsync(), target) > near; attempt++)
        {
            foreach (var axis in new[] { 0, 2 })
                await WalkAlongAsync(axis, target[axis].GetSingle(), near * 0.4f);
        }
        var left = Distance(await PlayerAsync(), target);
        Assert.True(left <= near, $"The player never reached {what}: it stopped {left:0.00} from it, wanting {near}; a tap's step was {step:0.00}.");
    }

    public static float Distance(JsonElement a, JsonElement b)
    {
        var dx = a[0].GetSingle() - b[0].GetSingle();
        var dz = a[2].GetSingle() - b[2].GetSingle();
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>
    /// Brings the player within <paramref name="band"/> of <paramref name="goal"/> along <paramref name="axis"/>;
    /// leaves it where something blocks the way, or on the nearer side of the goal once a tap steps over it (frames so
    /// long that one frame's step is wider than the band).
    /// </summary>
    private async Task WalkAlongAsync(int axis, float goal, float band)
    {
        var start = await ReadAsync();
        var now = start;
        while (MathF.Abs(goal - now.Along(axis)) > band && now.Seconds - start.Seconds < 30)
        {
            var gap = goal - now.Along(axis);
            var tap = MathF.Abs(gap) <= coast + band;
            var next = tap ? await TapAsync(KeyToward(axis, gap), axis) : await HoldAsync(KeyToward(axis, gap), axis, goal);
            var moved = MathF.Abs(next.Along(axis) - now.Along(axis));
            if (moved < Still)
                return;
            var left = goal - next.Along(axis);
            if (tap)
            {
                step = moved;
                if (MathF.Sign(left) != MathF.Sign(gap) && MathF.Abs(left) > band)
                {
                    if (MathF.Abs(left) > MathF.Abs(gap))
                        await TapAsync(KeyToward(axis, left), axis);
                    return;
                }
            }
            now = next;
        }
    }

    /// <summary>The key that moves the player most towards <paramref name="gap"/>'s side along <paramref name="axis"/>.</summary>
    private string KeyToward(int axis, float gap) => moves.MaxBy(move => MathF.Sign(gap) * (axis == 0 ? move.Value.X : move.Value.Z)).Key;

    /// <summary>
    /// Holds <paramref name="key"/> until the player is <see cref="coast"/> from <paramref name="goal"/> along
    /// <paramref name="axis"/> (or past it, or stopped against something), lets go, and learns how far it went on.
    /// Returns where it stopped.
    /// </summary>
    private async Task<Reading> HoldAsync(string key, int axis, float goal)
    {
        var last = await ReadAsync();
        var side = MathF.Sign(goal - last.Along(axis));
        var movedAt = last.Seconds;
        var blocked = false;
        await page.Keyboard.DownAsync(key);
        try
        {
            await GameWait.UntilAsync(async () =>
            {
                var now = await ReadAsync();
                if (MathF.Abs(now.Along(axis) - last.Along(axis)) >= Still)
                    movedAt = now.Seconds;
                last = now;
                var left = goal - now.Along(axis);
                // The key takes some frames to arrive; two game seconds without a step is a wall in the way.
                blocked = now.Seconds - movedAt > 2;
                return (MathF.Sign(left) != side || MathF.Abs(left) <= coast || blocked, now.Seconds);
            }, $"the player walking by {key}", 60);
        }
        finally
        {
            await page.Keyboard.UpAsync(key);
        }
        var stopped = await StoppedAsync();
        if (!blocked)
            coast = MathF.Abs(stopped.Along(axis) - last.Along(axis));
        return stopped;
    }

    /// <summary>Taps <paramref name="key"/>, which holds it for one frame; returns where the player stopped.</summary>
    private async Task<Reading> TapAsync(string key, int axis)
    {
        var from = await ReadAsync();
        await page.Keyboard.PressAsync(key);
        await GameWait.UntilAsync(async () =>
        {
            var now = await ReadAsync();
            // A tap against a wall moves nothing: after two game seconds, the player has stopped where it was.
            return (MathF.Abs(now.Along(axis) - from.Along(axis)) >= Still || now.Seconds - from.Seconds > 2, now.Seconds);
        }, $"the player stepping by {key}", 10);
        return await StoppedAsync();
    }

    /// <summary>Waits until the player stands at one place over a frame; returns it.</summary>
    private async Task<Reading> StoppedAsync()
    {
        var last = await ReadAsync();
        var still = false;
        await GameWait.UntilAsync(async () =>
        {
            var now = await ReadAsync();
            if (now.Frame > last.Frame)
            {
                still = MathF.Abs(now.Along(0) - last.Along(0)) < Still && MathF.Abs(now.Along(2) - last.Along(2)) < Still;
                last = now;
            }
            return (still, now.Seconds);
        }, "the player standing still", 10);
        return last;
    }

    /// <summary>
    /// Holds each key until the player moves: which way it goes, and how far it goes on after the key is let go. A key
    /// whose way a wall blocks (a slow page can let the first drag carry the player up to the counter) is learnt as the
    /// opposite of the other key of its axis.
    /// </summary>
    private async Task LearnKeysAsync()
    {
        var blocked = new List<string>();
        foreach (var key in Keys)
        {
            var from = await ReadAsync();
            var letGo = from;
            var movedAt = from.Seconds;
            var stuck = false;
            await page.Keyboard.DownAsync(key);
            try
            {
                await GameWait.UntilAsync(async () =>
                {
                    var before = letGo;
                    letGo = await ReadAsync();
                    if (Distance(letGo.Position, before.Position) >= Still)
                        movedAt = letGo.Seconds;
                    // The key takes some frames to arrive; three game seconds without a step is a wall in the way.
                    stuck = letGo.Seconds - movedAt > 3;
                    return (Distance(letGo.Position, from.Position) > 0.3f || stuck, letGo.Seconds);
                }, "the player moved by " + key, 20);
            }
            finally
            {
                await page.Keyboard.UpAsync(key);
            }
            var to = await StoppedAsync();
            if (stuck)
            {
                blocked.Add(key);
                continue;
            }
            moves[key] = (to.Along(0) - from.Along(0), to.Along(2) - from.Along(2));
            coast = Distance(to.Position, letGo.Position);
        }
        foreach (var key in blocked)
        {
            var opposite = Keys[Array.IndexOf(Keys, key) ^ 1];
            if (!moves.TryGetValue(opposite, out var other))
            {
                var status = await StatusAsync(address, Player);
                throw new InvalidOperationException(
                    $"Neither {key} nor {opposite} moved the player, which stood at {PlayerIn(status)}; interacting {status.GetProperty("interacting")}, " +
                    $"dialogs {status.GetProperty("dialogs")}, state {status.GetProperty("state")}.");
            }
            moves[key] = (-other.X, -other.Z);
        }
    }

    private async Task<Reading> ReadAsync()
    {
        var status = await StatusAsync(address, Player);
        return new Reading(PlayerIn(status), status.GetProperty("frame").GetInt32(), GameSeconds(status));
    }

    private static JsonElement PlayerIn(JsonElement status) => status.GetProperty("found").GetProperty(Player)[0];

    /// <summary>Where the player stood in a status report, of which frame, at which of the game's seconds.</summary>
    private readonly record struct Reading(JsonElement Position, int Frame, double Seconds)
    {
        public float Along(int axis) => Position[axis].GetSingle();
    }
}
