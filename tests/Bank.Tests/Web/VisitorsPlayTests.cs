using System.Text.Json;
using Bank.Tests.Web.Support;
using Brannoc;
using Microsoft.Playwright;
using Xunit.Abstractions;
using static Bank.Tests.Web.Support.PageChecks;
using static Bank.Tests.Web.Support.ProgramRun;

namespace Bank.Tests.Web;

/// <summary>
/// A person in the machine's Chromium plays a bank at its fourth stage: walks into the bonus room's entrance, enters
/// for free with a click, collects jewels in the bonus time and sees them exchanged for money and the count-down
/// over the room; then a VIP is sent (the development build's F4), the person serves the queue until the VIP's offer
/// opens and accepts it with a click; last an investor (F5) judges the bank's security: the person raises it if the
/// deal is bad and takes the gift.
/// </summary>
public sealed class VisitorsPlayTests(BrowserFixture browser, ITestOutputHelper output) : IClassFixture<BrowserFixture>
{
    private const int StartMoney = 1000;

    [Fact]
    public async Task APersonEntersTheBonusRoomAndAnswersAVip()
    {
        var game = await PageGames.PlayAsync(browser, "visitors", PrepareSave, PlayAsync, "--dev");

        Assert.Equal(0, game.GetProperty("BonusRoomFreeUses").GetInt32());
    }

    /// <summary>Consent given, bank 1 at stage 3 (the bonus room open), a large stack, Security bought and the free-VIP product.</summary>
    private static void PrepareSave(string folder)
    {
        var levels = new int[17];
        (levels[0], levels[1], levels[10]) = (10, 25, 1);
        ConsentedSave.Write(folder, new
        {
            ItemData = new[] { StartMoney, 0, 0, 0, 0 },
            CurrentBank = 1,
            CurrentBankStage = 3,
            UpgradeData = levels,
            IsFreeVipsEnabled = true,
            TutorialStage = 17,
        });
    }

    private async Task PlayAsync(PageGame game)
    {
        var (page, clock, address) = game;
        var walker = new FloorWalker(page, address);
        var room = (await StatusAsync(address, "BonusroomComponent")).GetProperty("found").GetProperty("BonusroomComponent")[0];

        // The entrance lies 1.5 m east of the room's middle; the panel offers the free entry there.
        await walker.WalkToAsync(Offset(room, 1.5f), 0.25f, "the bonus room's entrance");
        await ClickButtonAsync(page, clock, "^FREE$");
        await WaitForLabelAsync(page, clock, @"^\d+ sec$");
        var money = (await StatusAsync(address)).GetProperty("money").GetInt32();
        await walker.WalkToAsync(Offset(room, 0.2f), 0.3f, "the middle of the bonus room");
        await WaitForGameAsync(address, status => status.GetProperty("carried").GetInt32() > 0, "jewels collected", seconds: 12);
        output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "bonus-room"));
        await WaitForGameAsync(address, status => status.GetProperty("carried").GetInt32() == 0 && !status.GetProperty("interacting").GetBoolean(), "the jewels exchanged", seconds: 20);
        Assert.True((await StatusAsync(address)).GetProperty("money").GetInt32() > money, "the exchange paid");
        await WaitForLabelAsync(page, clock, @"^0[45]:\d\d$");

        // Out in front of the counter, away from the room's wall.
        await walker.WalkToAsync(JsonSerializer.SerializeToElement(new[] { -6.7f, 0f, 0.5f }), 0.5f, "the floor before the counter");
        await PressAsync(page, address, "F4");
        await WaitForGameAsync(address, status => status.GetProperty("found").GetProperty("VipComponent").GetArrayLength() > 0, "a VIP sent", find: "VipComponent");
        await ServeUntilTheVisitorArrivesAsync(address, walker, "VipComponent");
        var before = (await StatusAsync(address)).GetProperty("money").GetInt32();
        output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "vip-offer"));
        await ClickButtonAsync(page, clock, "^ACCEPT$");
        await WaitForGameAsync(address, status => !status.GetProperty("interacting").GetBoolean(), "the offer closed");
        Assert.True((await StatusAsync(address)).GetProperty("money").GetInt32() >= before, "the offer paid");

        await PressAsync(page, address, "F5");
        await WaitForGameAsync(address, status => status.GetProperty("found").GetProperty("InvestorComponent").GetArrayLength() > 0, "an investor sent", find: "InvestorComponent");
        await ServeUntilTheVisitorArrivesAsync(address, walker, "InvestorComponent");
        output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "investor-deal"));
        // A bank stronger than its security gets the raise button first; raised, the deal turns to the gift.
        if (await page.EvaluateAsync<bool>("() => window.bankPlay.buttons.some(b => !b.disabled && b.width > 2 && /^Raise security$/.test(b.text))"))
            await ClickButtonAsync(page, clock, "^Raise security$");
        before = (await StatusAsync(address)).GetProperty("money").GetInt32();
        await ClickButtonAsync(page, clock, @"\$$");
        await WaitForGameAsync(address, status => !status.GetProperty("interacting").GetBoolean(), "the deal closed");
        Assert.True((await StatusAsync(address)).GetProperty("money").GetInt32() >= before, "the gift paid");
    }

    /// <summary>A development key held over a few frames, as a person's press.</summary>
    private static async Task PressAsync(IPage page, Uri address, string key)
    {
        await page.Keyboard.DownAsync(key);
        var pressed = (await StatusAsync(address)).GetProperty("frame").GetInt32();
        await WaitForGameAsync(address, status => status.GetProperty("frame").GetInt32() > pressed + 3, "the press seen");
        await page.Keyboard.UpAsync(key);
    }

    /// <summary>Walks to the head of the visitor's queue and serves the clients before it until its panel opens.</summary>
    private static Task ServeUntilTheVisitorArrivesAsync(Uri address, FloorWalker walker, string visitor) =>
        GameWait.UntilAsync(async () =>
        {
            var status = await StatusAsync(address, "QueueComponent,PlayerComponent," + visitor);
            if (status.GetProperty("interacting").GetBoolean())
                return (true, GameSeconds(status));
            var found = status.GetProperty("found");
            var visitors = found.GetProperty(visitor).EnumerateArray().ToList();
            if (visitors.Count > 0)
            {
                var queue = found.GetProperty("QueueComponent").EnumerateArray().MinBy(q => FloorWalker.Distance(q, visitors[0]));
                if (FloorWalker.Distance(found.GetProperty("PlayerComponent")[0], queue) > 0.75f)
                    await walker.WalkToAsync(queue, 0.75f, "the visitor's queue");
            }
            return (false, GameSeconds(status));
        }, "the visitor's panel", seconds: 120);

    private static JsonElement Offset(JsonElement position, float dx) =>
        JsonSerializer.SerializeToElement(new[] { position[0].GetSingle() + dx, position[1].GetSingle(), position[2].GetSingle() });
}
