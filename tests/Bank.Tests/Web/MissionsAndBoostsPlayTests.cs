using System.Text.Json;
using Bank.Tests.Web.Support;
using Brannoc;
using Xunit.Abstractions;
using static Bank.Tests.Web.Support.PageChecks;
using static Bank.Tests.Web.Support.ProgramRun;

namespace Bank.Tests.Web;

/// <summary>
/// A person in the machine's Chromium claims a met mission through its claim button and the banner, then taps the
/// first boost offered and starts it for free in its detail panel, then opens the skins list, where the skin worn
/// reads "EQUIPPED", drawn over the running boost, and shuts it; an upgrade hint shows while the money covers it; the
/// saved game keeps the mission and the boost.
/// </summary>
public sealed class MissionsAndBoostsPlayTests(BrowserFixture browser, ITestOutputHelper output) : IClassFixture<BrowserFixture>
{
    private const int StartMoney = 500;

    /// <summary>The first mission's reward in the content.</summary>
    private const int Reward = 300;

    /// <summary>The rightmost enabled button without a text: a boost entry of the list at the screen's right edge.</summary>
    private const string BoostEntry = """
        () => {
          const canvas = document.querySelector('canvas');
          const right = canvas.getBoundingClientRect().right;
          const entries = window.bankPlay.buttons.filter(b => !b.disabled && b.text === '' && b.x > right - 200);
          return entries.length ? entries.reduce((a, b) => a.x > b.x ? a : b) : null;
        }
        """;

    /// <summary>Where the running boost's entry and the skins list's close button come among the buttons drawn, bottom first.</summary>
    private const string ListOverBoost = """
        () => {
          const buttons = window.bankPlay.buttons;
          return [buttons.findIndex(b => /^\d:\d\d$/.test(b.text)), buttons.findIndex(b => b.text === 'CLOSE')];
        }
        """;

    [Fact]
    public async Task APersonClaimsAMissionAndRunsAFreeBoost()
    {
        var game = await PageGames.PlayAsync(browser, "missions", PrepareSave, PlayAsync);

        Assert.Equal(1, game.GetProperty("missionIndex").GetInt32());
        Assert.Equal(0, game.GetProperty("missionCount").GetInt32());
        Assert.Equal(1, game.GetProperty("BoostsList").EnumerateArray().Sum(boost => boost.GetProperty("Activations").GetInt32()));
    }

    /// <summary>Consent given, the tutorial far enough for missions, and the first mission's goal already met.</summary>
    private static void PrepareSave(string folder)
    {
        ConsentedSave.Write(folder, new { ItemData = new[] { StartMoney, 0, 0, 0, 0 }, TutorialStage = 8, missionIndex = 0, missionCount = 30 });
    }

    private async Task PlayAsync(PageGame game)
    {
        var (page, clock, address) = game;

        // The money covers an upgrade: its hint bubble shows on screen over the floor.
        await WaitForGameAsync(address, status => OnScreen(status, status.GetProperty("found").GetProperty("HintPanelUI")), "a hint shown", find: "HintPanelUI");
        output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "upgrade-hint"));

        // The met goal shows the claim button; it opens the banner with the reward, whose claim pays it.
        await ClickButtonAsync(page, clock, "^CLAIM$");
        await WaitForLabelAsync(page, clock, @"^Get: 300\$$");
        output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "mission-banner"));
        await ClickButtonAsync(page, clock, "^CLAIM$");
        await WaitForGameAsync(address, status => status.GetProperty("missionIndex").GetInt32() == 1, "the mission claimed");
        await WaitForGameAsync(address, status => status.GetProperty("money").GetInt32() == StartMoney + Reward, "the reward paid");

        // A passive offer comes 5 s after the start; the first tap of a kind never run opens its detail panel.
        await WaitForPageAsync(page, clock, BoostEntry, null, "a boost offered", seconds: 20);
        // The entry slides in for 0.2 s.
        var offered = await clock();
        await GameWait.UntilAsync(async () => { var now = await clock(); return (now - offered >= 0.5, now); }, "the entry settled", 5);
        var entry = await WaitForPageAsync(page, clock, BoostEntry, null, "the boost entry", seconds: 5);
        await page.Mouse.ClickAsync(entry.GetProperty("x").GetSingle(), entry.GetProperty("y").GetSingle());
        await ClickButtonAsync(page, clock, "^FREE$");
        await WaitForGameAsync(address, status => status.GetProperty("boosts").GetArrayLength() == 1, "a boost running");
        await WaitForLabelAsync(page, clock, @"^\d:\d\d$");
        output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "boost-running"));

        // A safe's bubble projected over the button may add its text.
        await ClickButtonAsync(page, clock, "^Skins\\b");
        await WaitForLabelAsync(page, clock, "^EQUIPPED$");
        output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "skins-list"));
        await WaitForLabelAsync(page, clock, "^PREMIUM$");
        // The list lies over the floor's screens: the running boost's entry beside it is drawn (and hit) under it.
        var order = await page.EvaluateAsync<int[]>(ListOverBoost);
        Assert.True(order[0] >= 0 && order[1] > order[0], $"the boost entry is drawn {order[0]}th, the list's close button {order[1]}th");
        await ClickButtonAsync(page, clock, "^CLOSE$");
        await WaitForPageAsync(page, clock, "() => !window.bankPlay.labels.some(label => label === 'EQUIPPED')", null, "the list shut");
    }

    /// <summary>Some of the found bubbles lie within the game's screen.</summary>
    private static bool OnScreen(JsonElement status, JsonElement bubbles)
    {
        var width = status.GetProperty("screen").GetProperty("width").GetSingle();
        var height = status.GetProperty("screen").GetProperty("height").GetSingle();
        return bubbles.EnumerateArray().Any(at => at[0].GetSingle() is var x && x >= 0 && x <= width && at[1].GetSingle() is var y && y >= 0 && y <= height);
    }
}
