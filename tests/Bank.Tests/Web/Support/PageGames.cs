using System.Text.Json;
using Microsoft.Playwright;
using static Bank.Tests.Web.Support.PageChecks;
using static Bank.Tests.Web.Support.ProgramRun;

namespace Bank.Tests.Web.Support;

/// <summary>The program's game in play in the browser: the page, the game's clock and the program's address.</summary>
public sealed record PageGame(IPage Page, Func<Task<double>> Clock, Uri Address);

/// <summary>
/// The opening the browser play tests share: a data folder the test prepares, the program run on it, the page opened,
/// its first frames drawn and the game in play.
/// </summary>
public static class PageGames
{
    /// <summary>Opens the page of the program at <paramref name="address"/> and waits for its first frames and the game in play.</summary>
    public static async Task<PageGame> OpenAsync(BrowserFixture browser, Uri address)
    {
        var page = await browser.OpenAsync(address);
        var clock = GameClock(address);
        await WaitForFramesAsync(page, clock);
        await WaitForGameAsync(address, status => status.GetProperty("state").GetString() == "Gameplay", "the game in play", seconds: 30);
        return new PageGame(page, clock, address);
    }

    /// <summary>
    /// Runs the program (with <paramref name="options"/>) on a new data folder that <paramref name="prepare"/> fills,
    /// hands the game in play to <paramref name="play"/> and returns the game the program saved when it stopped. The
    /// folder is deleted once the play went well; a failed one leaves it behind with the program's log.
    /// </summary>
    public static async Task<JsonElement> PlayAsync(
        BrowserFixture browser, string name, Action<string> prepare, Func<PageGame, Task> play, params string[] options)
    {
        var data = Directory.CreateTempSubdirectory($"bank-{name}-");
        prepare(data.FullName);
        await RunAsync(data.FullName, async address => await play(await OpenAsync(browser, address)), options);
        var saved = ConsentedSave.Read(data.FullName);
        data.Delete(recursive: true);
        return saved;
    }
}
