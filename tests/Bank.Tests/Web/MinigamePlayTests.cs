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

            var reward = await WaitForLabelAsync(page, clock, @"^\$[0-9,]+$");
            await ClickButtonAsync(page, clock, "^No, thanks$");
            await WaitForGameAsync(address, status => Texts(status).Contains(Fifth(reward)), "the reward cut to a fifth");
            await ClickButtonAsync(page, clock, "^CLAIM$");
            await WaitForGameAsync(address, status => status.GetProperty("state").GetString() == "Gameplay", "the floor again");
            var paid = (await StatusAsync(address)).GetProperty("money").GetInt32() - money;
            Assert.Equal(int.Parse(Fifth(reward)[1..].Replace(",", ""), System.Globalization.CultureInfo.InvariantCulture), paid);
        }, "--dev");
        data.Delete(recursive: true);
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
