using System.Globalization;
using System.Text.Json;
using Brannoc;
using Microsoft.Playwright;
using static Bank.Tests.Web.Support.PageChecks;
using static Bank.Tests.Web.Support.ProgramRun;

namespace Bank.Tests.Web.Support;

/// <summary>A minigame launched in the browser: the page, the game's clock, the program's address and the money before it.</summary>
public sealed record MinigameRun(IPage Page, Func<Task<double>> Clock, Uri Address, int Money);

/// <summary>
/// What the browser minigame tests share: a consented player with no save launched into a minigame with the
/// developer keys, the reward panel's "no thanks" and claim, and the mouse on world points.
/// </summary>
public static class MinigamePlay
{
    /// <summary>Starts the program with <c>--dev</c>, launches <paramref name="kind"/> and hands it to <paramref name="play"/>.</summary>
    public static async Task PlayAsync(BrowserFixture browser, EGamestate kind, Func<MinigameRun, Task> play)
    {
        await PageGames.PlayAsync(browser, "minigame", folder => ConsentedSave.Write(folder, game: null), async game =>
        {
            var (page, clock, address) = game;
            var money = Money(await StatusAsync(address));

            // The debug minigame starts at the content's first; F3 steps to the next built one, F2 launches it. Each
            // key gets frames of its own, so that a slow frame does not see two presses as one.
            foreach (var key in Enumerable.Repeat("F3", MinigameSets.DebugPresses(kind)).Append("F2"))
                await ThenFramesAsync(page, clock, () => page.Keyboard.PressAsync(key), 3);
            await WaitForGameAsync(address, status => State(status) == kind.ToString(), "the " + kind);

            await play(new MinigameRun(page, clock, address, money));
        }, "--dev");
    }

    /// <summary>"No thanks" cuts the shown reward to a fifth, the claim pays it, and the curtain leads back to the floor.</summary>
    public static async Task TakeTheFifthAsync(MinigameRun run)
    {
        var reward = await WaitForLabelAsync(run.Page, run.Clock, @"^\$[0-9,]+$");
        await ClickButtonAsync(run.Page, run.Clock, "^No, thanks$");
        var fifth = int.Parse(reward[1..].Replace(",", ""), CultureInfo.InvariantCulture) / 5;
        var shown = "$" + fifth.ToString("0,0", CultureInfo.GetCultureInfo("en-US"));
        await WaitForGameAsync(run.Address, status => Texts(status).Contains(shown), "the reward cut to a fifth");
        await ClaimAsync(run);
        Assert.Equal(fifth, Money(await StatusAsync(run.Address)) - run.Money);
    }

    /// <summary>The claim on the reward panel, and the curtain back to the floor.</summary>
    public static async Task ClaimAsync(MinigameRun run)
    {
        await ClickButtonAsync(run.Page, run.Clock, "^CLAIM$");
        await WaitForGameAsync(run.Address, status => State(status) == "Gameplay", "the floor again");
    }

    /// <summary>Where the page draws a world point, in the page's pixels.</summary>
    public static async Task<float[]> ProjectAsync(IPage page, double[] point)
    {
        var at = await page.EvaluateAsync<double[]>("point => window.bankPlay.project(point)", point);
        Assert.NotNull(at);
        return [(float)at[0], (float)at[1]];
    }

    /// <summary>Clicks where the page draws a world point, and waits for two frames, so the game sees each click on its own.</summary>
    public static async Task ClickWorldAsync(MinigameRun run, double[] point)
    {
        var at = await ProjectAsync(run.Page, point);
        await ThenFramesAsync(run.Page, run.Clock, () => run.Page.Mouse.ClickAsync(at[0], at[1]), 2);
    }

    /// <summary>Waits until the page has drawn <paramref name="frames"/> more of the game's frames (each drawn frame is a stepped one).</summary>
    public static Task FramesAsync(IPage page, Func<Task<double>> clock, int frames) =>
        ThenFramesAsync(page, clock, () => Task.CompletedTask, frames);

    /// <summary>Does <paramref name="act"/>, then waits until the page has drawn <paramref name="frames"/> more frames than before it.</summary>
    private static async Task ThenFramesAsync(IPage page, Func<Task<double>> clock, Func<Task> act, int frames)
    {
        var drawn = await page.EvaluateAsync<int>("() => window.bankPlay.framesDrawn");
        await act();
        await WaitForFramesAsync(page, clock, drawn + frames);
    }

    /// <summary>Waits until the game's clock has moved on by <paramref name="seconds"/>.</summary>
    public static async Task GameDelayAsync(Func<Task<double>> clock, double seconds)
    {
        var until = await clock() + seconds;
        await GameWait.UntilAsync(async () =>
        {
            var now = await clock();
            return (now >= until, now);
        }, $"{seconds} game seconds", seconds + 30);
    }

    /// <summary>The texts on the game's screens, from its status report.</summary>
    public static List<string> Texts(JsonElement status) => [.. status.GetProperty("texts").EnumerateArray().Select(t => t.GetString()!)];

    private static string? State(JsonElement status) => status.GetProperty("state").GetString();

    private static int Money(JsonElement status) => status.GetProperty("money").GetInt32();
}
