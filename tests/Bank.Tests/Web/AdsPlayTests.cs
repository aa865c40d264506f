using System.Text.Json;
using Bank.Tests.Web.Support;
using Brannoc;
using Microsoft.Playwright;
using Xunit.Abstractions;
using static Bank.Tests.Web.Support.PageChecks;
using static Bank.Tests.Web.Support.ProgramRun;

namespace Bank.Tests.Web;

/// <summary>
/// A person meets the game's ads in the machine's Chromium: the banner at the bottom edge, an ad break's countdown
/// and screen, its interstitial closed, and play resuming; and the game pausing while the phone's network is off.
/// </summary>
public sealed class AdsPlayTests(BrowserFixture browser, ITestOutputHelper output) : IClassFixture<BrowserFixture>
{
    [Fact]
    public async Task AnAdBreakCountsDownItsInterstitialIsClosedAndPlayResumesWithTheRewardBesideTheBanner()
    {
        await PageGames.PlayAsync(browser, "adbreak", PrepareSave, async game =>
        {
            var (page, clock, address) = game;
            await WaitForPageAsync(page, clock, "() => window.bankPlay.banner", null, "the banner", seconds: 30);
            var banner = (await page.Locator("#banner").BoundingBoxAsync())!;
            var viewport = page.ViewportSize!;
            Assert.InRange(banner.Y + banner.Height, viewport.Height - 2, viewport.Height + 1);

            // The timed break comes once the 60 s cooldown has run out, after its five-second countdown.
            await WaitForLabelAsync(page, clock, "^:[1-5]$", seconds: 90);
            var money = (await StatusAsync(address)).GetProperty("money").GetInt32();
            // The ad-break screen's own claim: the missions' banner has a "CLAIM" of its own.
            await WaitForLabelAsync(page, clock, "^Ad break$", seconds: 15);
            await ClickButtonAsync(page, clock, "^CLAIM$", seconds: 15);

            var ad = page.Locator(".ad.interstitial");
            await ad.WaitForAsync();
            await WaitForGameAsync(address, status => status.GetProperty("state").GetString() == "Pause"
                && status.GetProperty("timeScale").GetDouble() == 0, "the game paused under the ad");
            await WaitForPageAsync(page, clock, "() => window.bankPlay.ad && window.bankPlay.ad.closable", null, "the interstitial closable", seconds: 30);
            output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "ad-break-interstitial"));
            await ad.Locator(".close").ClickAsync();

            await ad.WaitForAsync(new() { State = WaitForSelectorState.Detached });
            await WaitForGameAsync(address, status => status.GetProperty("state").GetString() == "Gameplay"
                && status.GetProperty("timeScale").GetDouble() == 1, "play resumed", seconds: 10);
            Assert.True((await StatusAsync(address)).GetProperty("money").GetInt32() >= money + InterstitialBreakScreen.PaidReward);
        });
    }

    [Fact]
    public async Task TheNetworkSwitchedOffInTheDeveloperPanelPausesTheGameUnderTheNoConnectionPanelUntilItIsBack()
    {
        await PageGames.PlayAsync(browser, "offline", PrepareSave, async game =>
        {
            var (page, clock, address) = game;
            var toggle = page.Locator("#network .switch");
            await page.Locator("#network summary").ClickAsync();

            await WaitForPageAsync(page, clock, "() => window.bankPlay.guide && window.bankPlay.guide.completed === true", null, "the guidance");
            await toggle.ClickAsync();
            await WaitForPageAsync(page, clock, "() => window.bankPlay.online === false", null, "the network off");
            // The network's report is its own: the guidance the page keeps stays as it was sent.
            Assert.True(await page.EvaluateAsync<bool>("() => window.bankPlay.guide.completed === true"));
            await WaitForGameAsync(address, status => status.GetProperty("state").GetString() == "Pause", "the pause for the lost network", seconds: 15);
            await WaitForLabelAsync(page, clock, "^No connection$");
            output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "no-connection"));

            await toggle.ClickAsync();
            await WaitForGameAsync(address, status => status.GetProperty("state").GetString() == "Gameplay", "play after the network came back", seconds: 15);
        }, "--dev");
    }

    /// <summary>Consent given and the tutorial done, so ad breaks may come and nothing holds the player.</summary>
    private static void PrepareSave(string folder)
    {
        // No mission left: its claim button would be a second "CLAIM" beside the ad break's.
        ConsentedSave.Write(folder, new { TutorialStage = 18, TutorialCompleted = true, missionIndex = -1 }, advertisingIdentifier: true);
    }
}
