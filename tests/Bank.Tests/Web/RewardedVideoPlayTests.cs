using System.Text.Json;
using Bank.Collector;
using Bank.Tests.Web.Support;
using Microsoft.Playwright;
using Xunit.Abstractions;
using static Bank.Tests.Web.Support.PageChecks;
using static Bank.Tests.Web.Support.ProgramRun;

namespace Bank.Tests.Web;

/// <summary>
/// A person watches a rewarded video in the machine's Chromium: after a claim, the collection's skip offers a video,
/// which covers the page with its countdown; closed at its end it grants the skip, and its impression reaches the
/// program's collector. With every video a cross-promotion one, the video is the phone's web-view ad: its tap opens
/// what it promotes in a new tab, and closed after its reward it grants the skip.
/// </summary>
public sealed class RewardedVideoPlayTests(BrowserFixture browser, ITestOutputHelper output) : IClassFixture<BrowserFixture>
{
    [Fact]
    public async Task AVideoWatchedToItsEndGrantsItsOfferAndItsImpressionIsCollected()
    {
        var data = Directory.CreateTempSubdirectory("bank-video-");
        PrepareSave(data.FullName);

        await RunAsync(data.FullName, async address =>
        {
            var (page, clock) = await ClaimTheCollectionAsync(address);

            await ClickButtonAsync(page, clock, "^SKIP$", seconds: 40);
            var ad = page.Locator(".ad.rewarded");
            await ad.WaitForAsync();
            Assert.Equal("Skip (no reward)", await ad.Locator(".close").TextContentAsync());
            await WaitForPageAsync(page, clock, "() => window.bankPlay.ad && window.bankPlay.ad.finished", null, "the video run to its end", seconds: 30);
            output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "rewarded-video"));
            await ad.Locator(".close").ClickAsync();

            await ad.WaitForAsync(new() { State = WaitForSelectorState.Detached });
            await WaitForPageAsync(page, clock, "() => window.bankPlay.buttons.some(b => b.text === 'CLAIM')", null, "the claim offered again", seconds: 20);
        });

        var records = File.ReadAllLines(Path.Combine(data.FullName, ImpressionCollector.FileName)).Select(line => JsonDocument.Parse(line).RootElement).ToList();
        Assert.Contains(records, r => r.GetProperty("route").GetString() == "send-data/ironsource"
            && r.GetProperty("record").GetProperty("adUnit").GetString() == "rewarded_video");
        data.Delete(recursive: true);
    }

    [Fact]
    public async Task ACrossPromotionVideoShowsInThePageItsTapOpensANewTabAndClosedAfterItsRewardItGrantsTheOffer()
    {
        var data = Directory.CreateTempSubdirectory("bank-xpromo-");
        PrepareSave(data.FullName);

        await RunAsync(data.FullName, async address =>
        {
            var (page, clock) = await ClaimTheCollectionAsync(address);

            await ClickButtonAsync(page, clock, "^SKIP$", seconds: 60);
            var ad = page.Locator("#webview-ads .webview-ad.full[data-kind=rewarded]");
            await ad.WaitForAsync();
            Assert.Equal(0, await page.Locator(".ad.rewarded").CountAsync());

            var opening = page.Context.WaitForPageAsync();
            await ad.Locator(".creative").ClickAsync();
            var tab = await opening;
            await tab.WaitForLoadStateAsync();
            Assert.StartsWith(address.GetLeftPart(UriPartial.Authority), tab.Url);
            Assert.StartsWith("market://details?", await tab.Locator("#address").TextContentAsync());
            await tab.CloseAsync();

            await WaitForPageAsync(page, clock, "() => window.bankPlay.webviewAds.fullScreen && window.bankPlay.webviewAds.fullScreen.rewardEarned", null, "the reward earned", seconds: 30);
            output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "cross-promotion-video"));
            await ad.Locator(".close").ClickAsync();

            await ad.WaitForAsync(new() { State = WaitForSelectorState.Detached });
            await WaitForPageAsync(page, clock, "() => window.bankPlay.buttons.some(b => b.text === 'CLAIM')", null, "the claim offered again", seconds: 20);
        }, "--remote", "WrenlyRewardedInterval=1", "--remote", "CpRewardedPossibleFirst=TRUE");

        data.Delete(recursive: true);
    }

    /// <summary>Opens the page, walks the player to the collection zone and claims it, so that its skip offers a video.</summary>
    private async Task<(IPage Page, Func<Task<double>> Clock)> ClaimTheCollectionAsync(Uri address)
    {
        var (page, clock, _) = await PageGames.OpenAsync(browser, address);
        var zone = (await StatusAsync(address, "CollectionComponent")).GetProperty("found").GetProperty("CollectionComponent")[0];
        await new FloorWalker(page, address).WalkToAsync(zone, 0.6f, "the collection zone");
        var money = (await StatusAsync(address)).GetProperty("money").GetInt32();
        await ClickButtonAsync(page, clock, "^CLAIM$");
        await WaitForGameAsync(address, status => status.GetProperty("money").GetInt32() > money, "the collection paid", seconds: 40);
        return (page, clock);
    }

    /// <summary>Consent given and something in the safes to collect; no no-video option, so the skip takes a video.</summary>
    private static void PrepareSave(string folder)
    {
        ConsentedSave.Write(folder, new { ItemData = new[] { 500, 0, 0, 0, 0 }, StorageData = new[] { 4, 4, 4, 4 } }, advertisingIdentifier: true);
    }
}
