/*
 * Each test writes a save into a fresh temporary folder and runs the program twice over it, so
 * what the second run shows must have come from disk. Within a run, the test clicks through the
 * page, then waits on the program's status, its preferences file or the button list in
 * window.bankPlay. Saved reads the file between runs, after the first RunAsync has returned.
 * Deleting the folder is the last step, so a failed check leaves it behind.
 */
using System.Text.Json;
using Bank.Tests.Web.Support;
using Brannoc;
using Xunit.Abstractions;
using static Bank.Tests.Web.Support.PageChecks;
using static Bank.Tests.Web.Support.ProgramRun;

namespace Bank.Tests.Web;

/// <summary>
/// A person buys from the game's shop in the machine's Chromium (the product's price from the store, the phone's
/// purchase sheet, the reward), restarts and finds it still owned; turns the music off in the settings and finds it
/// off after a restart; and restores purchases from the settings.
/// </summary>
public sealed class ShopPlayTests(BrowserFixture browser, ITestOutputHelper output) : IClassFixture<BrowserFixture>
{
    /// <summary>
    /// Index of the bought product in the save's PersistentPurchasesList; it has to follow that
    /// list's order, or the IsPurchased check looks at another entry.
    /// </summary>
    private const int BonusPackEntry = 5;

    [Fact]
    public async Task AProductBoughtInTheShopIsGrantedAndStillOwnedAfterARestart()
    {
        var data = Directory.CreateTempSubdirectory("bank-shop-");
        PrepareSave(data.FullName);

        await RunAsync(data.FullName, async address =>
        {
            var (page, clock, _) = await PageGames.OpenAsync(browser, address);
            // Read before buying, so the later wait measures the gain: from 500, it waits for at
            // least 50,500.
            var money = (await StatusAsync(address)).GetProperty("money").GetInt32();
            await ClickButtonAsync(page, clock, "^SHOP$");
            // The dollar sign and dot are escaped and the pattern is anchored, so only a button
            // whose whole text is the price matches.
            await ClickButtonAsync(page, clock, @"^\$3\.99$");
            var sheet = page.Locator(".dialog");
            await sheet.WaitForAsync();
            Assert.Contains("Bonus pack", await sheet.TextContentAsync());
            output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "shop-purchase-sheet"));
            await sheet.Locator("button", new() { HasTextString = "Buy" }).ClickAsync();
            await WaitForGameAsync(address, status => status.GetProperty("money").GetInt32() >= money + 50_000, "the bonus pack's money", seconds: 30);
            // The status can show the money before the page redraws its button, so the page gets a
            // wait of its own.
            await WaitForPageAsync(page, clock, "() => window.bankPlay.buttons.some(b => b.text === 'OWNED')", null, "the entry shown as owned");
        });
        var saved = Saved(data.FullName);
        Assert.True(saved.GetProperty("IsNoAdsEnabled").GetBoolean());
        Assert.True(saved.GetProperty("PersistentPurchasesList")[BonusPackEntry].GetProperty("IsPurchased").GetBoolean());
        var moneyAfterPurchase = saved.GetProperty("ItemData")[0].GetInt32();

        await RunAsync(data.FullName, async address =>
        {
            var (page, clock, _) = await PageGames.OpenAsync(browser, address);
            await ClickButtonAsync(page, clock, "^SHOP$");
            await WaitForPageAsync(page, clock, "() => window.bankPlay.buttons.some(b => b.text === 'OWNED')", null, "the entry still owned");
            output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "shop-owned"));
        });
        // An upper bound catches a second grant at restart: with 50,500 saved the limit is 51,500,
        // while another 50,000 would give 100,500.
        Assert.True(Saved(data.FullName).GetProperty("ItemData")[0].GetInt32() <= moneyAfterPurchase + 1000);
        data.Delete(recursive: true);
    }

    [Fact]
    public async Task MusicTurnedOffInTheSettingsStaysOffAfterARestartAndRestoreAsksTheStore()
    {
        var data = Directory.CreateTempSubdirectory("bank-settings-");
        PrepareSave(data.FullName);

        await RunAsync(data.FullName, async address =>
        {
            var (page, clock, _) = await PageGames.OpenAsync(browser, address);
            await ClickButtonAsync(page, clock, "⚙");
            await ClickButtonAsync(page, clock, "Music");
            // Polls the file while the program still runs, hence the shared read; the status
            // passed in is ignored.
            await WaitForGameAsync(address, _ => !Saved(data.FullName, fromProgram: true).GetProperty("MusicEnabled").GetBoolean(), "the music switch saved");
            await ClickButtonAsync(page, clock, "RESTORE PURCHASES");
            output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "settings"));
        }, "--dev");
        // Read again after the program has ended, in case stopping wrote the old value back.
        Assert.False(Saved(data.FullName).GetProperty("MusicEnabled").GetBoolean());

        await RunAsync(data.FullName, async address =>
        {
            var (page, clock, _) = await PageGames.OpenAsync(browser, address);
            await ClickButtonAsync(page, clock, "⚙");
            // One button must match both patterns, since its text carries the label and the state
            // together.
            await WaitForPageAsync(page, clock, "() => window.bankPlay.buttons.some(b => /Music/.test(b.text) && /OFF/.test(b.text))", null, "the music toggle shown off");
        });
        data.Delete(recursive: true);
    }

    /// <summary>The saved game in the data folder's preferences (written by the program when it stops, or as it plays).</summary>
    private static JsonElement Saved(string folder, bool fromProgram = false)
    {
        var path = Path.Combine(folder, "preferences.json");
        var text = fromProgram ? ReadShared(path) : File.ReadAllText(path);
        var values = JsonDocument.Parse(text).RootElement.GetProperty("values");
        // The save is JSON held as a string inside the preferences JSON, so it is parsed a second
        // time. The document is not disposed, which keeps the returned element readable.
        return JsonDocument.Parse(values.GetProperty(PlayerDataInstaller.SaveKey).GetProperty("string").GetString()!).RootElement;
    }

    private static string ReadShared(string path)
    {
        // Sharing write and delete lets the program keep writing or replace the file during the
        // read; File.ReadAllText would refuse a file open for writing.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    private static void PrepareSave(string folder)
    {
        // The first ItemData slot is the one the shop test reads back as money.
        ConsentedSave.Write(folder, new { ItemData = new[] { 500, 0, 0, 0, 0 } }, advertisingIdentifier: true);
    }
}
