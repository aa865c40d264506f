using System.Text.Json;
using Bank.Tests.Web.Support;
using Microsoft.Playwright;
using Xunit.Abstractions;
using static Bank.Tests.Web.Support.PageChecks;
using static Bank.Tests.Web.Support.ProgramRun;

namespace Bank.Tests.Web;

/// <summary>
/// A new player in the machine's Chromium: after the privacy popup the tutorial's arrow leads them to the crowd, from
/// the first client to the first safe's drop zone, and once they bought the first safe upgrade on to the collection
/// zone; the page draws the waypoint and keeps the guidance it was sent.
/// </summary>
public sealed class TutorialPlayTests(BrowserFixture browser, ITestOutputHelper output) : IClassFixture<BrowserFixture>
{
    [Fact]
    public async Task ANewPlayerIsLedByTheArrowFromTheFirstClientToTheFirstSafeAndTheFirstUpgrade()
    {
        var data = Directory.CreateTempSubdirectory("bank-tutorial-");
        PrepareSave(data.FullName);
        await RunAsync(data.FullName, PlayAsync);
        data.Delete(recursive: true);
    }

    /// <summary>
    /// A new player (no consent, the tutorial at its start) who owns no-ads and was asked for a rating before, so no ad
    /// break and no review sheet (which takes the keys while it shows) comes into the walk.
    /// </summary>
    private static void PrepareSave(string folder)
    {
        var game = JsonSerializer.Serialize(new { IsNoAdsEnabled = true, IsReviewCompleted = true });
        var values = new Dictionary<string, object> { [Brannoc.PlayerDataInstaller.SaveKey] = new { @string = game } };
        File.WriteAllText(Path.Combine(folder, "preferences.json"), JsonSerializer.Serialize(new { version = 1, values }));
    }

    private async Task PlayAsync(Uri address)
    {
        var page = await browser.OpenAsync(address);
        var clock = GameClock(address);
        await WaitForFramesAsync(page, clock);
        var popup = page.Locator(".dialog");
        await WaitForPageAsync(page, clock, "() => document.querySelector('.dialog') !== null", null, "the privacy popup", seconds: 20);
        await popup.Locator("button", new() { HasText = "Accept & Continue" }).ClickAsync();
        await popup.WaitForAsync(new() { State = WaitForSelectorState.Detached });

        var guide = await GuideAsync(page, clock, "Crowd Waypoint");
        Assert.Equal(0, guide.GetProperty("stage").GetInt32());
        await WaitForPageAsync(page, clock, "() => window.bankPlay.world > 0", null, "the floor drawn");
        output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "tutorial-crowd"));
        var walker = new FloorWalker(page, address);

        // The crowd: clients come quickly at the first stage; the player takes items until the stack is full.
        await ServeClientsAsync(address, walker, status => Texts(status).Contains("MAXED"), "the stack full");
        guide = await GuideAsync(page, clock, "Cash Safe Dropzone");
        await walker.WalkToAsync(Target(guide), 0.8f, "where the arrow points");
        await WaitForGameAsync(address, status => status.GetProperty("tutorial").GetInt32() == 2, "the stack emptied into the safe", seconds: 30);
        output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "tutorial-safe"));

        // The first upgrade: the first safe's, bought once the money covers it; the arrow moves on to the collection.
        var upgrades = (await StatusAsync(address, "UpgradezoneComponent")).GetProperty("found").GetProperty("UpgradezoneComponent");
        var safeUpgrade = upgrades.EnumerateArray().MinBy(zone => FloorWalker.Distance(zone, Target(guide)));
        var levels = Levels(await StatusAsync(address));
        // The walk between the queue and the safe may cross the upgrade zone, which buys the upgrade on the way.
        while (await StatusAsync(address) is var status && status.GetProperty("tutorial").GetInt32() == 2 && status.GetProperty("money").GetInt32() < 80)
        {
            // Served from in front of the counter, as the first time: behind it, at the counter's end, the wide grab
            // box reaches both the queue's head and the drop zone, so the clients' items would go straight into the
            // safe until it fills, which ends this step without the upgrade.
            await walker.WalkToAsync(await CounterEndAsync(address, Target(guide)), 0.5f, "the counter's end");
            await ServeClientsAsync(address, walker, status => Texts(status).Contains("MAXED"), "the stack full again");
            await walker.WalkToAsync(Target(guide), 0.8f, "the safe's drop zone");
            await WaitForGameAsync(address, status => status.GetProperty("carried").GetInt32() == 0, "the stack deposited", seconds: 30);
        }
        if ((await StatusAsync(address)).GetProperty("tutorial").GetInt32() == 2)
        {
            await walker.WalkToAsync(safeUpgrade, 0.5f, "the safe's upgrade zone");
            await ClickButtonAsync(page, clock, @"^\d[\d,.]*K?$");
        }
        await WaitForGameAsync(address, status => status.GetProperty("tutorial").GetInt32() == 3, "the safe upgrade bought");
        // The step ended by the purchase, not by a safe filling up.
        Assert.Equal(levels + 1, Levels(await StatusAsync(address)));
        guide = await GuideAsync(page, clock, "Collection Zone");
        Assert.Equal("CollectionZonePointingTutorialStep", guide.GetProperty("step").GetString());
        output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "tutorial-collection"));
    }

    /// <summary>The page's guidance once the arrow points at <paramref name="marker"/>.</summary>
    private static Task<JsonElement> GuideAsync(IPage page, Func<Task<double>> clock, string marker) =>
        WaitForPageAsync(page, clock, "m => window.bankPlay.guide && window.bankPlay.guide.marker === m && window.bankPlay.guide.target ? window.bankPlay.guide : null",
            marker, "the arrow at " + marker, seconds: 60);

    private static JsonElement Target(JsonElement guide) => guide.GetProperty("target");

    /// <summary>
    /// In front of the safe, level with the nearest queue's head: round the counter's end between the drop zone behind
    /// the counter and the queue in front of it (a walk goes along x first, so it would stay behind the counter).
    /// </summary>
    private static async Task<JsonElement> CounterEndAsync(Uri address, JsonElement dropzone)
    {
        var queues = (await StatusAsync(address, "QueueComponent")).GetProperty("found").GetProperty("QueueComponent");
        var head = queues.EnumerateArray().MinBy(queue => FloorWalker.Distance(queue, dropzone));
        return JsonSerializer.SerializeToElement(new[] { dropzone[0].GetSingle(), 0f, head[2].GetSingle() });
    }

    /// <summary>The upgrade levels bought in the bank, all upgrades together.</summary>
    private static int Levels(JsonElement status) => status.GetProperty("upgrades").EnumerateArray().Sum(level => level.GetInt32());

    private static IEnumerable<string?> Texts(JsonElement status) => status.GetProperty("texts").EnumerateArray().Select(text => text.GetString());

    /// <summary>Walks to the nearest queue head that has a client until <paramref name="done"/> holds.</summary>
    private static Task ServeClientsAsync(Uri address, FloorWalker walker, Func<JsonElement, bool> done, string what) =>
        GameWait.UntilAsync(async () =>
        {
            var status = await StatusAsync(address, "QueueComponent,ClientComponent,PlayerComponent");
            if (done(status))
                return (true, GameSeconds(status));
            var found = status.GetProperty("found");
            var player = found.GetProperty("PlayerComponent")[0];
            var clients = found.GetProperty("ClientComponent").EnumerateArray().ToList();
            var heads = found.GetProperty("QueueComponent").EnumerateArray()
                .Where(queue => clients.Any(client => FloorWalker.Distance(client, queue) < 0.3f)).ToList();
            if (heads.Count > 0 && !heads.Any(head => FloorWalker.Distance(player, head) <= 0.75f))
                await walker.WalkToAsync(heads.MinBy(head => FloorWalker.Distance(player, head)), 0.75f, "a queue's head");
            return (false, GameSeconds(status));
        }, what, seconds: 60);
}
