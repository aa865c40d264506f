using System.Globalization;
using System.Text.Json;
using Bank.Tests.Web.Support;
using Microsoft.Playwright;
using static Bank.Tests.Web.Support.PageChecks;
using static Bank.Tests.Web.Support.ProgramRun;

namespace Bank.Tests.Web;

/// <summary>
/// A person plays the robbery minigame in the machine's Chromium: the developer keys launch it, the mouse taps the
/// alarm buttons in turn (taps while the bandit watches do nothing) until the alarm sounds and the reward panel comes
/// up, and "no thanks" and the claim lead back to the floor.
/// </summary>
public sealed class RobberyMinigamePlayTests(BrowserFixture browser) : IClassFixture<BrowserFixture>
{
    [Fact]
    public async Task TheAlarmButtonsAreTappedWithTheMouseUntilTheGuardComesAndTheRewardIsPaid()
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

            // The debug minigame starts at the collection; F3 steps through those built up to the robbery. Each key
            // gets frames of its own, so that a slow frame does not see two presses as one.
            var keys = Enumerable.Repeat("F3", MinigameSets.DebugPresses(Brannoc.EGamestate.RobberyMinigame)).Append("F2");
            foreach (var key in keys)
            {
                var drawn = await page.EvaluateAsync<int>("() => window.bankPlay.framesDrawn");
                await page.Keyboard.PressAsync(key);
                await WaitForFramesAsync(page, clock, drawn + 3);
            }
            await WaitForGameAsync(address, status => status.GetProperty("state").GetString() == "RobberyMinigame", "the robbery minigame");
            await WaitForLabelAsync(page, clock, "^Press the alarm buttons");

            var buttons = new[] { ButtonPoint(1), ButtonPoint(2), ButtonPoint(3) };
            var next = 0;
            await GameWait.UntilAsync(async () =>
            {
                var done = Texts(await StatusAsync(address)).Contains("Well done!");
                if (!done)
                {
                    var at = await page.EvaluateAsync<double[]>("point => window.bankPlay.project(point)", buttons[next]);
                    Assert.NotNull(at);
                    await page.Mouse.ClickAsync((float)at[0], (float)at[1]);
                    next = (next + 1) % buttons.Length;
                    await Task.Delay(250);
                }
                return (done, await clock());
            }, "the reward panel after the alarm", 90);

            var reward = await WaitForLabelAsync(page, clock, @"^\$[0-9,]+$");
            await ClickButtonAsync(page, clock, "^No, thanks$");
            var fifth = int.Parse(reward[1..].Replace(",", ""), CultureInfo.InvariantCulture) / 5;
            await WaitForGameAsync(address, status => Texts(status).Contains("$" + fifth.ToString("0,0", CultureInfo.GetCultureInfo("en-US"))), "the reward cut to a fifth");
            await ClickButtonAsync(page, clock, "^CLAIM$");
            await WaitForGameAsync(address, status => status.GetProperty("state").GetString() == "Gameplay", "the floor again");
            Assert.Equal(fifth, (await StatusAsync(address)).GetProperty("money").GetInt32() - money);
        }, "--dev");
        data.Delete(recursive: true);
    }

    /// <summary>The world position of the top of an alarm button, read from the content that places the hall and the button.</summary>
    private static double[] ButtonPoint(int number)
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content", "Templates");
        using var minigames = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "Systems", "Minigames.json")));
        using var hall = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "Minigames", "RobberyHall.json")));
        var sets = Child(minigames.RootElement.GetProperty("root"), "Sets");
        var button = Child(hall.RootElement.GetProperty("root"), "Button " + number);
        var (a, b, c) = (Position(sets), Position(Child(sets, "Robbery")), Position(button));
        return [a[0] + b[0] + c[0], a[1] + b[1] + c[1] + 0.15, a[2] + b[2] + c[2]];
    }

    private static JsonElement Child(JsonElement parent, string name) =>
        parent.GetProperty("children").EnumerateArray().Single(c => c.TryGetProperty("name", out var n) && n.GetString() == name);

    private static double[] Position(JsonElement element) =>
        element.TryGetProperty("position", out var p) ? [.. p.EnumerateArray().Select(v => v.GetDouble())] : [0, 0, 0];

    private static List<string> Texts(JsonElement status) => [.. status.GetProperty("texts").EnumerateArray().Select(t => t.GetString()!)];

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
