using System.Text.Json;
using Bank.Tests.Web.Support;
using Xunit.Abstractions;
using static Bank.Tests.Web.Support.PageChecks;
using static Bank.Tests.Web.Support.ProgramRun;

namespace Bank.Tests.Web;

/// <summary>
/// A person watches a robbery in the machine's Chromium: asked for from the developer panel, thieves and bandits come
/// in off the street past the guards, the safety bar reads the bank at risk, money leaves the counter while the
/// thieves loot, and the police button ends it; the robbers walk out.
/// </summary>
public sealed class RobberyPlayTests(BrowserFixture browser, ITestOutputHelper output) : IClassFixture<BrowserFixture>
{
    private const int StartMoney = 3000;

    [Fact]
    public async Task ARobberyIsWatchedOnTheFloorAndThePoliceButtonEndsIt()
    {
        var data = Directory.CreateTempSubdirectory("bank-robbery-");
        PrepareSave(data.FullName);

        await RunAsync(data.FullName, async address =>
        {
            var page = await browser.OpenAsync(address);
            var clock = GameClock(address);
            await WaitForFramesAsync(page, clock);
            await WaitForGameAsync(address, status => status.GetProperty("state").GetString() == "Gameplay", "the game in play", seconds: 30);
            await WaitForGameAsync(address, status => Texts(status).Contains("Bank is at risk"), "the safety bar at risk", seconds: 20);
            var guards = (await StatusAsync(address, "GuardComponent")).GetProperty("found").GetProperty("GuardComponent");
            Assert.Equal(2, guards.GetArrayLength());

            await page.Locator("#developer summary").ClickAsync();
            await page.Locator("#developer button.robbery").ClickAsync();
            await page.Locator("#developer summary").ClickAsync();
            await WaitForGameAsync(address, status => Robbers(status, "ThiefComponent") > 0 && Robbers(status, "BanditComponent") > Robbers(status, "ThiefComponent"),
                "thieves and bandits on the floor", find: "ThiefComponent,BanditComponent");
            await WaitForGameAsync(address, status => Texts(status).Contains("ROBBERY!"), "the alarm");
            await WaitForGameAsync(address, status => status.GetProperty("money").GetInt32() < StartMoney, "money leaving the counter", seconds: 30);
            output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "robbery"));

            await ClickButtonAsync(page, clock, "^Call police$", seconds: 20);
            var afterPolice = 0;
            await WaitForGameAsync(address, status =>
            {
                afterPolice = status.GetProperty("money").GetInt32();
                return Robbers(status, "BanditComponent") == 0;
            }, "the robbers gone", seconds: 40, find: "BanditComponent");
            await MinigamePlay.GameDelayAsync(clock, 0.5);
            Assert.Equal(afterPolice, (await StatusAsync(address)).GetProperty("money").GetInt32());
            Assert.InRange(afterPolice, StartMoney * 7 / 10, StartMoney - 1);
        }, "--dev");
        data.Delete(recursive: true);
    }

    private static int Robbers(JsonElement status, string kind) =>
        status.GetProperty("found").TryGetProperty(kind, out var found) ? found.GetArrayLength() : 0;

    private static List<string> Texts(JsonElement status) => [.. status.GetProperty("texts").EnumerateArray().Select(t => t.GetString() ?? "")];

    /// <summary>Consent given, the second stage open with items in the safes, robberies in play, security well behind and no videos needed.</summary>
    private static void PrepareSave(string folder)
    {
        ConsentedSave.Write(folder, new
        {
            ItemData = new[] { StartMoney, 0, 0, 0, 0 },
            StorageData = new[] { 30, 30 },
            CurrentBankStage = 1,
            TutorialStage = 9,
            ExtraSafety = -5,
            IsNoRvsEnabled = true,
        });
    }
}
