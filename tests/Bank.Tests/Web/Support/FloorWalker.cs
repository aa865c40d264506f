using System.Text.Json;
using Microsoft.Playwright;
using static Bank.Tests.Web.Support.ProgramRun;

namespace Bank.Tests.Web.Support;

/// <summary>
/// Walks the program's player with the arrow keys as a person would, reading where it is from the status report:
/// first it learns which way each key moves the player, then it walks along x and then along z (round the counter's
/// end), holding the key that moves it that way.
/// </summary>
public sealed class FloorWalker(IPage page, Uri address)
{
    private static readonly string[] Keys = ["ArrowRight", "ArrowLeft", "ArrowUp", "ArrowDown"];
    private readonly Dictionary<string, (float X, float Z)> moves = [];

    public async Task<JsonElement> PlayerAsync() =>
        (await StatusAsync(address, "PlayerComponent")).GetProperty("found").GetProperty("PlayerComponent")[0];

    /// <summary>Walks to within <paramref name="near"/> of <paramref name="target"/> (x and z of a found position).</summary>
    public async Task WalkToAsync(JsonElement target, float near, string what)
    {
        await WaitForAsync(async () => !(await StatusAsync(address)).GetProperty("interacting").GetBoolean(), "the joystick free to steer", seconds: 30);
        if (moves.Count == 0)
            await LearnKeysAsync();
        for (var attempt = 0; attempt < 3 && Distance(await PlayerAsync(), target) > near; attempt++)
        {
            foreach (var axis in new[] { 0, 2 })
            {
                var gap = target[axis].GetSingle() - (await PlayerAsync())[axis].GetSingle();
                if (MathF.Abs(gap) < near * 0.5f)
                    continue;
                var key = moves.MaxBy(move => MathF.Sign(gap) * (axis == 0 ? move.Value.X : move.Value.Z)).Key;
                await page.Keyboard.DownAsync(key);
                var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
                while (DateTime.UtcNow < deadline)
                {
                    var left = target[axis].GetSingle() - (await PlayerAsync())[axis].GetSingle();
                    if (MathF.Sign(left) != MathF.Sign(gap) || MathF.Abs(left) <= near * 0.3f)
                        break;
                    await Task.Delay(20);
                }
                await page.Keyboard.UpAsync(key);
            }
        }
        Assert.True(Distance(await PlayerAsync(), target) <= near, $"The player never reached {what}.");
    }

    public static float Distance(JsonElement a, JsonElement b)
    {
        var dx = a[0].GetSingle() - b[0].GetSingle();
        var dz = a[2].GetSingle() - b[2].GetSingle();
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private async Task LearnKeysAsync()
    {
        foreach (var key in Keys)
        {
            var from = await PlayerAsync();
            await page.Keyboard.DownAsync(key);
            await WaitForAsync(async () => Distance(await PlayerAsync(), from) > 0.3f, "the player moved by " + key);
            await page.Keyboard.UpAsync(key);
            var to = await PlayerAsync();
            moves[key] = (to[0].GetSingle() - from[0].GetSingle(), to[2].GetSingle() - from[2].GetSingle());
        }
    }
}
