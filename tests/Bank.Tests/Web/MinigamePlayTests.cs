using System.Text.Json;
using Bank.Tests.Web.Support;
using Microsoft.Playwright;
using static Bank.Tests.Web.Support.PageChecks;
using static Bank.Tests.Web.Support.ProgramRun;

namespace Bank.Tests.Web;

/// <summary>
/// A person plays the minigames in the machine's Chromium: the developer key launches one past its gates, the
/// curtain falls, the minigame is played with the mouse to its reward panel, "no thanks" cuts the reward, the claim
/// pays it and the curtain leads back to the floor.
/// </summary>
public sealed class MinigamePlayTests(BrowserFixture browser) : IClassFixture<BrowserFixture>
{
    [Fact]
    public async Task TheCollectionMinigameIsPlayedToItsRewardPanelAndBack()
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

            await page.Keyboard.PressAsync("F2");
            await WaitForGameAsync(address, status => status.GetProperty("state").GetString() == "CollectionMinigame", "the collection minigame");
            await WaitForLabelAsync(page, clock, "^Hold to fill the bag");
            // Holding on without a pause fills the first bag past its capacity, and it bursts.
            var viewport = page.ViewportSize!;
            await page.Mouse.MoveAsync(viewport.Width / 2f, viewport.Height * 0.6f);
            await page.Mouse.DownAsync();
            await WaitForLabelAsync(page, clock, "^Well done!$", seconds: 30);
            await page.Mouse.UpAsync();

            await TakeTheFifthAsync(page, clock, address, money);
        }, "--dev");
        data.Delete(recursive: true);
    }

    [Fact]
    public async Task ThePrintingMachineIsDialledToItsGoalWithTheMouseAndPrints()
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

            // The debug minigame starts at the collection; F3 steps through those built up to the printing.
            for (var i = 0; i < MinigameSets.DebugPresses(Brannoc.EGamestate.PrintingMinigame); i++)
            {
                await page.Keyboard.PressAsync("F3");
                await Task.Delay(150);
            }
            await page.Keyboard.PressAsync("F2");
            await WaitForGameAsync(address, status => status.GetProperty("state").GetString() == "PrintingMinigame", "the printing minigame");
            var goal = await WaitForLabelAsync(page, clock, @"^Print [0-9]+\$$");
            var required = int.Parse(goal[6..^1], System.Globalization.CultureInfo.InvariantCulture);
            for (var i = 0; i < required; i++)
                await ClickWorldAsync(page, SetPoint("Printing", "Plus"));
            await ClickWorldAsync(page, SetPoint("Printing", "Minus"));
            await ClickWorldAsync(page, SetPoint("Printing", "Plus"));
            await ClickWorldAsync(page, SetPoint("Printing", "Print"));
            await WaitForLabelAsync(page, clock, "^Well done!$", seconds: 30);

            await TakeTheFifthAsync(page, clock, address, money);
        }, "--dev");
        data.Delete(recursive: true);
    }

    [Fact]
    public async Task LoanFormsAreStampedBySwipingWithTheMouseUntilTheLastApplicantHasGone()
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

            await page.Keyboard.PressAsync("F3");
            await page.Keyboard.PressAsync("F2");
            await WaitForGameAsync(address, status => status.GetProperty("state").GetString() == "LoansMinigame", "the loans minigame");
            var viewport = page.ViewportSize!;
            var (x, y) = (viewport.Width / 2f, viewport.Height * 0.6f);
            // Swipes while nobody waits at the desk are dropped: swipe now and then until the panel comes up.
            var right = true;
            await GameWait.UntilAsync(async () =>
            {
                var done = Texts(await StatusAsync(address)).Contains("Well done!");
                if (!done)
                {
                    await page.Mouse.MoveAsync(x, y);
                    await page.Mouse.DownAsync();
                    await page.Mouse.MoveAsync(right ? x + 150 : x - 150, y, new() { Steps = 4 });
                    await page.Mouse.UpAsync();
                    right = !right;
                    await Task.Delay(400);
                }
                return (done, await clock());
            }, "the reward panel after the last applicant", 90);

            await TakeTheFifthAsync(page, clock, address, money);
        }, "--dev");
        data.Delete(recursive: true);
    }

    /// <summary>"No thanks" cuts the shown reward to a fifth, the claim pays it, and the curtain leads back to the floor.</summary>
    private static async Task TakeTheFifthAsync(IPage page, Func<Task<double>> clock, Uri address, int money)
    {
        var reward = await WaitForLabelAsync(page, clock, @"^\$[0-9,]+$");
        await ClickButtonAsync(page, clock, "^No, thanks$");
        await WaitForGameAsync(address, status => Texts(status).Contains(Fifth(reward)), "the reward cut to a fifth");
        await ClickButtonAsync(page, clock, "^CLAIM$");
        await WaitForGameAsync(address, status => status.GetProperty("state").GetString() == "Gameplay", "the floor again");
        var paid = (await StatusAsync(address)).GetProperty("money").GetInt32() - money;
        Assert.Equal(int.Parse(Fifth(reward)[1..].Replace(",", ""), System.Globalization.CultureInfo.InvariantCulture), paid);
    }

    /// <summary>Clicks where the page draws a world point, and gives the game a few frames to see the click.</summary>
    private static async Task ClickWorldAsync(IPage page, double[] point)
    {
        var at = await page.EvaluateAsync<double[]>("point => window.bankPlay.project(point)", point);
        Assert.NotNull(at);
        await page.Mouse.ClickAsync((float)at[0], (float)at[1]);
        await Task.Delay(120);
    }

    /// <summary>The world position of an object of a minigame's set, read from the content that places it.</summary>
    private static double[] SetPoint(string set, string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "Templates", "Systems", "Minigames.json");
        using var template = JsonDocument.Parse(File.ReadAllText(path));
        var sets = template.RootElement.GetProperty("root").GetProperty("children").EnumerateArray().Single(c => c.GetProperty("name").GetString() == "Sets");
        var setObject = sets.GetProperty("children").EnumerateArray().Single(c => c.GetProperty("name").GetString() == set);
        var thing = setObject.GetProperty("children").EnumerateArray().Single(c => c.GetProperty("name").GetString() == name);
        double[] Position(JsonElement element) =>
            element.TryGetProperty("position", out var p) ? [.. p.EnumerateArray().Select(v => v.GetDouble())] : [0, 0, 0];
        var (a, b, c) = (Position(sets), Position(setObject), Position(thing));
        return [a[0] + b[0] + c[0], a[1] + b[1] + c[1] + 0.07, a[2] + b[2] + c[2]];
    }

    private static List<string> Texts(JsonElement status) => [.. status.GetProperty("texts").EnumerateArray().Select(t => t.GetString()!)];

    private static string Fifth(string reward)
    {
        var amount = int.Parse(reward[1..].Replace(",", ""), System.Globalization.CultureInfo.InvariantCulture) / 5;
        return "$" + amount.ToString("0,0", System.Globalization.CultureInfo.GetCultureInfo("en-US"));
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
        File.WriteAllText(Path.Combine(folder, "preferences.json"), JsonSerializer.Serialize(new { version = 1, values }));
    }
}
