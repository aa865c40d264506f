using Bank.Tests.Web.Support;
using Brannoc;
using Microsoft.Playwright;
using static Bank.Tests.Web.Support.MinigamePlay;
using static Bank.Tests.Web.Support.PageChecks;

namespace Bank.Tests.Web;

/// <summary>
/// A person plays the counting and safes minigames with the mouse in the machine's Chromium, launched with the
/// developer keys: stacks are dragged to the counting machine (a refused fake then to the shredder) until the pile is
/// empty; the dial is turned to the code shown and rested on each digit. Each ends on its reward panel, whose claim
/// leads back to the floor.
/// </summary>
public sealed class CountingSafesPlayTests(BrowserFixture browser) : IClassFixture<BrowserFixture>
{
    [Fact]
    public async Task StacksAreDraggedToTheCounterOrTheShredderUntilThePileIsEmpty()
    {
        await PlayToTheClaimAsync(EGamestate.CountingMinigame, async (page, clock) =>
        {
            await WaitForLabelAsync(page, clock, "^Count the real money");
            var pile = MinigameSets.Point("Counting", 0.3, "Pile");
            var counter = MinigameSets.Point("Counting", 0, "Counting Machine");
            var shredder = MinigameSets.Point("Counting", 0, "Shredder");
            await GameWait.UntilAsync(async () =>
            {
                var labels = await LabelsAsync(page);
                var done = labels.Contains("Well done!");
                if (!done)
                {
                    await DragAsync(page, clock, pile, counter);
                    await GameDelayAsync(clock, 1.2);
                    // The counter refused a fake: the labels are as they were, and the stack goes to the shredder.
                    if ((await LabelsAsync(page)).SequenceEqual(labels) && !labels.Contains("Well done!"))
                    {
                        await DragAsync(page, clock, pile, shredder);
                        await GameDelayAsync(clock, 0.9);
                    }
                }
                return (done, await clock());
            }, "the reward panel after the last stack", 90);
        });
    }

    [Fact]
    public async Task TheDialIsTurnedToTheCodeShownAndTheDoorOpens()
    {
        await PlayToTheClaimAsync(EGamestate.SafesMinigame, async (page, clock) =>
        {
            await WaitForLabelAsync(page, clock, "^Turn the dial");
            var code = await WaitForLabelAsync(page, clock, "^[0-8]{3}$");
            // The camera comes to the door, and the first second takes no digit. The pointer starts on 0, so a code
            // that starts with 0 has its first digit selected in that second: the finger goes down on the far side
            // and comes to the first digit from there, as it leaves a repeated digit and comes back.
            await GameDelayAsync(clock, 1.6);
            var previous = code[0] - '0';
            var away = await ProjectAsync(page, Digit((previous + 5) % 10));
            await page.Mouse.MoveAsync(away[0], away[1]);
            await page.Mouse.DownAsync();
            foreach (var digit in code.Select(c => c - '0'))
            {
                if (digit == previous)
                    await RestAsync(page, clock, (digit + 5) % 10);
                await RestAsync(page, clock, digit);
                previous = digit;
            }
            await WaitForLabelAsync(page, clock, "^Well done!$", seconds: 30);
            await page.Mouse.UpAsync();
        });
    }

    /// <summary>Plays a minigame launched with the developer keys to its reward panel and claims the reward whole.</summary>
    private Task PlayToTheClaimAsync(EGamestate kind, Func<IPage, Func<Task<double>>, Task> play) =>
        PlayAsync(browser, kind, async run =>
        {
            await play(run.Page, run.Clock);
            await WaitForLabelAsync(run.Page, run.Clock, "^Well done!$");
            await ClickButtonAsync(run.Page, run.Clock, "^No, thanks$");
            await ClaimAsync(run);
            Assert.True((await ProgramRun.StatusAsync(run.Address)).GetProperty("money").GetInt32() > run.Money);
        });

    private static double[] Digit(int number) => MinigameSets.Point("Safes", 0, "Door", "Digits", "Digit " + number);

    /// <summary>
    /// Rests the finger on a digit for 0.8 game seconds and at least half as many frames again as a selection takes:
    /// the dial counts frames, which a slow machine draws fewer of in a game second.
    /// </summary>
    private static async Task RestAsync(IPage page, Func<Task<double>> clock, int number)
    {
        var at = await ProjectAsync(page, Digit(number));
        await page.Mouse.MoveAsync(at[0], at[1], new() { Steps = 6 });
        await GameDelayAsync(clock, 0.8);
        await FramesAsync(page, clock, (int)(SafeTicker.DefaultTickTime * 1.5f));
    }

    /// <summary>A press held for 0.45 game seconds and a few frames, a move, and a release a few frames later.</summary>
    private static async Task DragAsync(IPage page, Func<Task<double>> clock, double[] from, double[] to)
    {
        var start = await ProjectAsync(page, from);
        await page.Mouse.MoveAsync(start[0], start[1]);
        await page.Mouse.DownAsync();
        await GameDelayAsync(clock, 0.45);
        await FramesAsync(page, clock, 3);
        var end = await ProjectAsync(page, to);
        await page.Mouse.MoveAsync(end[0], end[1], new() { Steps = 6 });
        await FramesAsync(page, clock, 3);
        await page.Mouse.UpAsync();
    }

    private static async Task<List<string>> LabelsAsync(IPage page) =>
        [.. (await page.EvaluateAsync<string[]>("() => window.bankPlay.labels")).Order(StringComparer.Ordinal)];
}
