using Bank.Tests.Web.Support;
using Brannoc;
using Microsoft.Playwright;
using static Bank.Tests.Web.Support.PageChecks;
using static Bank.Tests.Web.Support.ProgramRun;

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
        await PlayAsync(EGamestate.CountingMinigame, async (page, clock, address) =>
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
                    await DragAsync(page, pile, counter);
                    await GameDelayAsync(clock, 1.2);
                    // The counter refused a fake: the labels are as they were, and the stack goes to the shredder.
                    if ((await LabelsAsync(page)).SequenceEqual(labels) && !labels.Contains("Well done!"))
                    {
                        await DragAsync(page, pile, shredder);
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
        await PlayAsync(EGamestate.SafesMinigame, async (page, clock, address) =>
        {
            await WaitForLabelAsync(page, clock, "^Turn the dial");
            var code = await WaitForLabelAsync(page, clock, "^[0-8]{3}$");
            // The camera comes to the door and the first second takes no digit.
            await GameDelayAsync(clock, 1.6);
            var first = await ProjectAsync(page, Digit(code[0] - '0'));
            await page.Mouse.MoveAsync(first[0], first[1]);
            await page.Mouse.DownAsync();
            var previous = -1;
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

    private async Task PlayAsync(EGamestate kind, Func<IPage, Func<Task<double>>, Uri, Task> play)
    {
        var data = Directory.CreateTempSubdirectory("bank-minigame-");
        PrepareConsent(data.FullName);
        await RunAsync(data.FullName, async address =>
        {
            var page = await browser.OpenAsync(address);
            var clock = GameClock(address);
            await WaitForFramesAsync(page, clock);
            await WaitForGameAsync(address, status => status.GetProperty("state").GetString() == "Gameplay", "the game in play", seconds: 30);
            var money = (await StatusAsync(address)).GetProperty("money").GetInt32();
            // One press a frame at most: the game reads a key going down once per frame.
            for (var i = 0; i < MinigameSets.DebugPresses(kind); i++)
            {
                await page.Keyboard.PressAsync("F3");
                await Task.Delay(150);
            }
            await page.Keyboard.PressAsync("F2");
            await WaitForGameAsync(address, status => status.GetProperty("state").GetString() == kind.ToString(), "the " + kind);

            await play(page, clock, address);

            await WaitForLabelAsync(page, clock, "^Well done!$");
            await ClickButtonAsync(page, clock, "^No, thanks$");
            await ClickButtonAsync(page, clock, "^CLAIM$");
            await WaitForGameAsync(address, status => status.GetProperty("state").GetString() == "Gameplay", "the floor again");
            Assert.True((await StatusAsync(address)).GetProperty("money").GetInt32() > money);
        }, "--dev");
        data.Delete(recursive: true);
    }

    private static double[] Digit(int number) => MinigameSets.Point("Safes", 0, "Door", "Digits", "Digit " + number);

    /// <summary>The mouse, held down, moves onto a digit and rests there long enough to enter it.</summary>
    /// <summary>Rests the finger on a digit for 0.8 game seconds: a slow machine's frames must count the rest too.</summary>
    private static async Task RestAsync(IPage page, Func<Task<double>> clock, int number)
    {
        var at = await ProjectAsync(page, Digit(number));
        await page.Mouse.MoveAsync(at[0], at[1], new() { Steps = 6 });
        await GameDelayAsync(clock, 0.8);
    }

    private static async Task GameDelayAsync(Func<Task<double>> clock, double seconds)
    {
        var until = await clock() + seconds;
        await GameWait.UntilAsync(async () =>
        {
            var now = await clock();
            return (now >= until, now);
        }, $"{seconds} game seconds", seconds + 30);
    }

    private static async Task DragAsync(IPage page, double[] from, double[] to)
    {
        var start = await ProjectAsync(page, from);
        await page.Mouse.MoveAsync(start[0], start[1]);
        await page.Mouse.DownAsync();
        await Task.Delay(450);
        var end = await ProjectAsync(page, to);
        await page.Mouse.MoveAsync(end[0], end[1], new() { Steps = 6 });
        await Task.Delay(100);
        await page.Mouse.UpAsync();
    }

    private static async Task<float[]> ProjectAsync(IPage page, double[] point)
    {
        var at = await page.EvaluateAsync<double[]>("point => window.bankPlay.project(point)", point);
        Assert.NotNull(at);
        return [(float)at[0], (float)at[1]];
    }

    private static void PrepareConsent(string folder)
    {
        var values = new Dictionary<string, object>
        {
            ["consent_status_Analytics"] = new { @int = 1 },
            ["consent_status_Over16YearsOld"] = new { @int = 1 },
            ["consent_status_PrivacyPolicy"] = new { @int = 1 },
            ["consent_status_Profiling"] = new { @int = 1 },
        };
        File.WriteAllText(Path.Combine(folder, "preferences.json"), System.Text.Json.JsonSerializer.Serialize(new { version = 1, values }));
    }

    private static async Task<List<string>> LabelsAsync(IPage page) =>
        [.. (await page.EvaluateAsync<string[]>("() => window.bankPlay.labels")).Order(StringComparer.Ordinal)];
}
