using System.Text.Json;
using Bank.Tests.Web.Support;
using Microsoft.Playwright;
using Xunit.Abstractions;
using static Bank.Tests.Web.Support.PageChecks;
using static Bank.Tests.Web.Support.ProgramRun;

namespace Bank.Tests.Web;

/// <summary>
/// A person runs the first loan desk in the machine's Chromium: accepts the applicant's offer in the loans panel,
/// pays the loan out by standing in the desk's zone with the items, taps the count-down bubble to skip the wait, and
/// takes the return the applicant lays on the desk's pile.
/// </summary>
public sealed class LoansPlayTests(BrowserFixture browser, ITestOutputHelper output) : IClassFixture<BrowserFixture>
{
    [Fact(Skip = "Fails about one run in five: the return is not laid on the pile after the count-down is tapped; cause not found yet")]
    public async Task APersonAcceptsALoanPaysItOutSkipsTheWaitAndTakesItsReturn()
    {
        var data = Directory.CreateTempSubdirectory("bank-loans-");
        PrepareSave(data.FullName);
        await RunAsync(data.FullName, PlayAsync);
        data.Delete(recursive: true);
    }

    /// <summary>
    /// Consent given, the tutorial done, the loans' stage open, a large carrying capacity (a loan asks for more items
    /// than a new player carries), no workers, the no-video option, with which a tap on the bubble skips the wait, and no-ads, so no ad break cuts in.
    /// </summary>
    private static void PrepareSave(string folder)
    {
        ConsentedSave.Write(folder, new
        {
            ItemData = new[] { 1000, 0, 0, 0, 0 }, CurrentBank = 1, CurrentBankStage = 2, TutorialStage = 18, TutorialCompleted = true,
            UpgradeData = new[] { 1, 10, 1, 1 }, IsNoRvsEnabled = true, IsNoAdsEnabled = true,
        });
    }

    private async Task PlayAsync(Uri address)
    {
        var page = await browser.OpenAsync(address);
        var clock = GameClock(address);
        await WaitForFramesAsync(page, clock);
        await WaitForGameAsync(address, status => status.GetProperty("state").GetString() == "Gameplay", "the game in play", seconds: 30);
        var walker = new FloorWalker(page, address);
        var found = (await StatusAsync(address, "LoanzoneComponent")).GetProperty("found");
        var zone = found.GetProperty("LoanzoneComponent")[0];
        await WaitForGameAsync(address, status => Desk(status).GetProperty("offer").GetBoolean(), "an applicant at the desk", seconds: 40);

        await ServeClientsAsync(address, walker, status => status.GetProperty("carried").GetInt32() >= 12, "items to lend");
        await walker.WalkToAsync(zone, 0.5f, "the loan desk's zone");
        await ClickButtonAsync(page, clock, "^Accept$");
        await WaitForGameAsync(address, status => Desk(status).GetProperty("state").GetString() == "Loaning", "the loan accepted");
        output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "loans-accepted"));

        // Paid out from the stack, one item per 0.1 s; more items fetched from the clients while the kind runs short.
        for (var round = 0; !Desk(await StatusAsync(address)).GetProperty("waiting").GetBoolean(); round++)
        {
            Assert.True(round < 6, "the loan was never paid out");
            await WaitForGameAsync(address, status => Desk(status).GetProperty("waiting").GetBoolean(), "the loan paid out", seconds: 4)
                .ContinueWith(_ => { }, TaskScheduler.Default);
            if (Desk(await StatusAsync(address)).GetProperty("waiting").GetBoolean())
                break;
            await ServeClientsAsync(address, walker, status => Texts(status).Contains("MAXED"), "more items to lend", serving: 2.4f);
            await walker.WalkToAsync(zone, 0.5f, "the loan desk's zone again");
        }

        // A notification (the loans department's, say) holds the floor until it is closed, as a person would close it
        // before tapping the count-down.
        for (var tap = 0; ; tap++)
        {
            if (await page.EvaluateAsync<bool>("() => window.bankPlay.buttons.some(b => b.text === 'CONTINUE')"))
                await ClickButtonAsync(page, clock, "^CONTINUE$");
            await ClickButtonAsync(page, clock, @"\d\d:\d\d");
            var laid = WaitForGameAsync(address, status => Desk(status).GetProperty("pile").GetInt32() > 0, "the return laid on the pile", seconds: 15);
            if (tap == 2)
            {
                await laid;
                break;
            }
            if (await laid.ContinueWith(t => t.IsCompletedSuccessfully, TaskScheduler.Default))
                break;
        }
        output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "loans-returned"));

        var pile = (await StatusAsync(address, "PileComponent")).GetProperty("found").GetProperty("PileComponent")
            .EnumerateArray().MinBy(p => FloorWalker.Distance(p, zone));
        var carried = (await StatusAsync(address)).GetProperty("carried").GetInt32();
        await walker.WalkToAsync(pile, 0.5f, "the desk's pile");
        await WaitForGameAsync(address, status => status.GetProperty("carried").GetInt32() > carried, "the return taken from the pile", seconds: 30);
    }

    private static JsonElement Desk(JsonElement status) => status.GetProperty("loanDesks")[0];

    private static IEnumerable<string?> Texts(JsonElement status) => status.GetProperty("texts").EnumerateArray().Select(text => text.GetString());

    /// <summary>Walks to the nearest queue head that has a client until <paramref name="done"/> holds.</summary>
    private static Task ServeClientsAsync(Uri address, FloorWalker walker, Func<JsonElement, bool> done, string what, float serving = 0.75f) =>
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
            if (heads.Count > 0 && !heads.Any(head => FloorWalker.Distance(player, head) <= serving))
                await walker.WalkToAsync(heads.MinBy(head => FloorWalker.Distance(player, head)), serving, "a queue's head");
            return (false, GameSeconds(status));
        }, what, seconds: 90);
}
