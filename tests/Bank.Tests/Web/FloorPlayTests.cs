using System.Globalization;
using System.Text.Json;
using Bank.Tests.Web.Support;
using Brannoc;
using Microsoft.Playwright;
using Xunit.Abstractions;
using static Bank.Tests.Web.Support.PageChecks;
using static Bank.Tests.Web.Support.ProgramRun;

namespace Bank.Tests.Web;

/// <summary>
/// A person plays the first bank in the machine's Chromium, reading the game from the program's status report: walks
/// by dragging and with the keys, takes a client's items and deposits them, buys an upgrade at its zone, pays the next
/// stage on the unlock point, claims a collection and skips its cooldown; the saved game keeps what they did.
/// </summary>
public sealed class FloorPlayTests(BrowserFixture browser, ITestOutputHelper output) : IClassFixture<BrowserFixture>
{
    private const int StartMoney = 2000;

    [Fact]
    public async Task APersonPlaysTheFloorAndTheSavedGameKeepsWhatTheyDid()
    {
        var started = DateTime.Now;
        var played = default(Played);

        var game = await PageGames.PlayAsync(browser, "floor", PrepareSave, async run => played = await PlayAsync(run));

        Assert.Equal(played.Money, game.GetProperty("ItemData")[0].GetInt32());
        Assert.Equal(played.Stage, game.GetProperty("CurrentBankStage").GetInt32());
        Assert.Equal(played.Level, game.GetProperty("UpgradeData")[played.Upgrade].GetInt32());
        // The skip ended the cooldown: its saved end is the moment of the skip.
        Assert.True(PackedDateTime.TryParse(game.GetProperty("NextCollectionTime").GetString(), out var cooldownEnd));
        Assert.InRange(cooldownEnd, started, DateTime.Now);
    }

    /// <summary>What the play left in the game: the money, the stages unlocked, the upgrade bought and its level.</summary>
    private readonly record struct Played(int Money, int Stage, int Upgrade, int Level);

    /// <summary>
    /// Consent already given, some money to spend, and the no-video option bought: no rewarded video is ever ready here,
    /// and with the option the collection's cooldown is skipped for free.
    /// </summary>
    private static void PrepareSave(string folder)
    {
        ConsentedSave.Write(folder, new { ItemData = new[] { StartMoney, 0, 0, 0, 0 }, IsNoRvsEnabled = true });
    }

    private async Task<Played> PlayAsync(PageGame game)
    {
        var (page, clock, address) = game;
        // Nothing spends at the start, but the money panel counts up from 0 to the saved money over 0.8 s of game time
        // (easing out, so it reads just under 2,000 for a while): wait for the count's end, not the first money text.
        Assert.Equal(StartMoney, (await StatusAsync(address)).GetProperty("money").GetInt32());
        await WaitForLabelAsync(page, clock, @"^2,000\$$");
        var walker = new FloorWalker(page, address);
        await DragToWalkAsync(page, address, walker);

        var found = (await StatusAsync(address, "QueueComponent,DropzoneComponent,UpgradezoneComponent,UnlockComponent,CollectionComponent")).GetProperty("found");
        // The safes stand behind the counter; the walker goes along x, then along z, so it takes the outermost zone, past
        // the counter's end.
        var dropzone = found.GetProperty("DropzoneComponent").EnumerateArray().MaxBy(zone => MathF.Abs(zone[0].GetSingle()));
        await DepositAsync(page, address, walker, dropzone);
        var (upgrade, level) = await BuyTheUpgradeAsync(page, address, walker, Nearest(found.GetProperty("UpgradezoneComponent"), dropzone));
        await PayTheNextStageAsync(address, walker, found.GetProperty("UnlockComponent")[0]);
        await CollectAsync(page, address, walker, found.GetProperty("CollectionComponent")[0]);

        var status = await StatusAsync(address);
        return new Played(status.GetProperty("money").GetInt32(), status.GetProperty("stage").GetInt32(), upgrade, level);
    }

    /// <summary>A drag in the joystick's area walks the player.</summary>
    private static async Task DragToWalkAsync(IPage page, Uri address, FloorWalker walker)
    {
        var before = await walker.PlayerAsync();
        await page.Mouse.MoveAsync(270, 700);
        await page.Mouse.DownAsync();
        // Let the game see the press before the pull, as a person's hand would.
        var pressed = (await StatusAsync(address)).GetProperty("frame").GetInt32();
        await WaitForGameAsync(address, status => status.GetProperty("frame").GetInt32() > pressed + 2, "the press seen");
        await page.Mouse.MoveAsync(270, 600, new() { Steps = 5 });
        await WaitForGameAsync(
            address, status => FloorWalker.Distance(status.GetProperty("found").GetProperty("PlayerComponent")[0], before) > 0.5f, "the player walked",
            find: "PlayerComponent");
        await page.Mouse.UpAsync();
    }

    /// <summary>
    /// Clients bring their items to the head of a queue, where the player takes them until the stack is full (and the
    /// page is switched to Arabic and back); in a safe's drop zone they are deposited and the money grows.
    /// </summary>
    private async Task DepositAsync(IPage page, Uri address, FloorWalker walker, JsonElement dropzone)
    {
        await ServeClientsAsync(address, walker, status => status.GetProperty("carried").GetInt32() > 0, "items taken from a client");
        await ServeClientsAsync(address, walker, status => Texts(status).Contains("MAXED"), "the stack full");
        await SwitchLanguagesAsync(page, address);
        var money = (await StatusAsync(address)).GetProperty("money").GetInt32();

        await walker.WalkToAsync(dropzone, 0.8f, "a safe's drop zone");
        await WaitForGameAsync(address, status => status.GetProperty("carried").GetInt32() == 0, "the stack deposited", seconds: 30);
        Assert.True((await StatusAsync(address)).GetProperty("money").GetInt32() > money, "the deposit paid");
        await WaitForLabelAsync(page, GameClock(address), @"^(?!2,000\$$)[\d,.]+K?\$$");
        output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "floor-deposit"));
    }

    /// <summary>
    /// Clients come to the open queues (one at the start, the second from stage 1), as drawn, and wait at a head: the
    /// player walks to a queue whose head has come (the nearest), and on to another one while none comes to this one,
    /// until <paramref name="done"/> holds.
    /// </summary>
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
            // Within its donation zone wherever the player faces.
            const float Serving = 0.75f;
            if (heads.Count > 0 && !heads.Any(head => FloorWalker.Distance(player, head) <= Serving))
                await walker.WalkToAsync(heads.MinBy(head => FloorWalker.Distance(player, head)), Serving, "a queue's head");
            return (false, GameSeconds(status));
        }, what, seconds: 60);

    /// <summary>
    /// Once the player's stack is full its counter reads "MAXED"; in Arabic the page and the game's labels read right
    /// to left (shaped, in the visual order the game laid out), and back in English it reads "MAXED" again.
    /// </summary>
    private async Task SwitchLanguagesAsync(IPage page, Uri address)
    {
        var clock = GameClock(address);
        await WaitForLabelAsync(page, clock, "^MAXED$");

        await page.SelectOptionAsync("#language", "Arabic");
        var arabic = await WaitForLabelAsync(page, clock, "[\uFE70-\uFEFC]");
        var status = await StatusAsync(address);
        Assert.Equal("Arabic", status.GetProperty("language").GetString());
        Assert.Contains(arabic, Texts(status));
        Assert.NotEqual("الحد الأقصى", arabic);
        Assert.Equal("rtl", await page.EvaluateAsync<string>("() => document.documentElement.dir"));
        output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "floor-arabic"));

        await page.SelectOptionAsync("#language", "English");
        await WaitForLabelAsync(page, clock, "^MAXED$");
        Assert.Equal("ltr", await page.EvaluateAsync<string>("() => document.documentElement.dir"));
    }

    /// <summary>In an upgrade zone the offer's buy button shows the price; clicking it pays exactly that and raises one level.</summary>
    private async Task<(int Upgrade, int Level)> BuyTheUpgradeAsync(IPage page, Uri address, FloorWalker walker, JsonElement zone)
    {
        await walker.WalkToAsync(zone, 0.5f, "an upgrade zone");
        var before = await StatusAsync(address);
        var levels = Levels(before);
        var price = await ClickButtonAsync(page, GameClock(address), @"^\d[\d,.]*K?$");
        output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "floor-upgrade"));

        await WaitForGameAsync(address, status => !Levels(status).SequenceEqual(levels), "an upgrade bought");
        var after = await StatusAsync(address);
        var changed = Levels(after).Select((level, id) => (level, id)).Where(pair => pair.level != levels[pair.id]).ToList();
        var (level, upgrade) = Assert.Single(changed);
        Assert.Equal(levels[upgrade] + 1, level);
        var paid = before.GetProperty("money").GetInt32() - after.GetProperty("money").GetInt32();
        if (int.TryParse(price, NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var shown))
            Assert.Equal(shown, paid);
        else
            Assert.True(paid > 0, $"the upgrade priced {price} was paid");
        return (upgrade, level);
    }

    /// <summary>Standing on the unlock point pays the next stage off; the player leaves once it is unlocked.</summary>
    private static async Task PayTheNextStageAsync(Uri address, FloorWalker walker, JsonElement unlock)
    {
        var before = await StatusAsync(address);
        await walker.WalkToAsync(unlock, 0.6f, "the unlock point");
        await WaitForGameAsync(
            address, status => status.GetProperty("stage").GetInt32() > before.GetProperty("stage").GetInt32(), "the next stage unlocked", seconds: 40);
        Assert.True((await StatusAsync(address)).GetProperty("money").GetInt32() < before.GetProperty("money").GetInt32(), "the stage was paid");
    }

    /// <summary>
    /// In the collection zone the panel offers the safes' reward: a claim sends the collectors and pays it, the cooldown
    /// that follows offers the free skip, and skipping it offers the claim again.
    /// </summary>
    private async Task CollectAsync(IPage page, Uri address, FloorWalker walker, JsonElement zone)
    {
        await walker.WalkToAsync(zone, 0.6f, "the collection zone");
        var money = (await StatusAsync(address)).GetProperty("money").GetInt32();
        var clock = GameClock(address);
        await ClickButtonAsync(page, clock, "^CLAIM$");
        await WaitForGameAsync(address, status => status.GetProperty("money").GetInt32() > money, "the collection paid", seconds: 40);

        await ClickButtonAsync(page, clock, "^SKIP$");
        output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "floor-collection"));
        await WaitForPageAsync(page, clock, "() => window.bankPlay.buttons.some(b => b.text === 'CLAIM')", null, "the claim offered again", seconds: 20);
    }

    private static IEnumerable<string?> Texts(JsonElement status) => status.GetProperty("texts").EnumerateArray().Select(text => text.GetString());

    private static int[] Levels(JsonElement status) => [.. status.GetProperty("upgrades").EnumerateArray().Select(level => level.GetInt32())];

    private static JsonElement Nearest(JsonElement positions, JsonElement to) =>
        positions.EnumerateArray().MinBy(position => FloorWalker.Distance(position, to));
}
