using System.Runtime.InteropServices;
using Microsoft.Playwright;

namespace Bank.Tests.Web.Support;

/// <summary>
/// The machine's Chromium driven by Playwright, started once for the browser tests of a class. Chromium is found in
/// BANK_CHROMIUM or on the PATH (./test.sh installs Debian's when it is missing); no browser is downloaded.
/// </summary>
public sealed class BrowserFixture : IAsyncLifetime
{
    private IPlaywright? playwright;

    public IBrowser Browser { get; private set; } = null!;

    /// <summary>Where the tests leave their screenshots.</summary>
    public static string ScreenshotFolder => Path.Combine(AppContext.BaseDirectory, "browser-screenshots");

    public async Task InitializeAsync()
    {
        var chromium = FindChromium()
            ?? throw new InvalidOperationException("No Chromium: install Debian's chromium (./test.sh does) or set BANK_CHROMIUM to its path.");
        playwright = await Playwright.CreateAsync();
        var args = new List<string>
        {
            "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
            "--disable-component-update", "--disable-sync",
        };
        // Chromium refuses to start as root with its sandbox; nobody else needs it turned off.
        if (IsRoot())
            args.Add("--no-sandbox");
        Browser = await playwright.Chromium.LaunchAsync(new() { ExecutablePath = chromium, Headless = true, Args = args });
        Directory.CreateDirectory(ScreenshotFolder);
    }

    public async Task DisposeAsync()
    {
        if (Browser != null)
            await Browser.DisposeAsync();
        playwright?.Dispose();
    }

    /// <summary>
    /// A page of a phone's shape, without touch emulation unless <paramref name="touch"/>, so the mouse and keys drive it. Playwright's own waits
    /// (clicks, locators, loading) get a minute: a safety net on a busy machine; waits for the game have budgets of
    /// their own (<see cref="GameWait"/>). <paramref name="prepare"/> runs on the page before it loads (routes).
    /// </summary>
    public async Task<IPage> OpenAsync(Uri address, Func<IPage, Task>? prepare = null, bool touch = false)
    {
        var context = await Browser.NewContextAsync(new() { ViewportSize = new() { Width = 540, Height = 960 }, HasTouch = touch });
        context.SetDefaultTimeout(60_000);
        var page = await context.NewPageAsync();
        if (prepare != null)
            await prepare(page);
        await page.GotoAsync(address.ToString());
        return page;
    }

    private static string? FindChromium()
    {
        var setting = Environment.GetEnvironmentVariable("BANK_CHROMIUM");
        if (!string.IsNullOrEmpty(setting))
            return File.Exists(setting) ? setting : throw new FileNotFoundException($"BANK_CHROMIUM names no file: {setting}");
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            foreach (var name in new[] { "chromium", "chromium-browser" })
            {
                var candidate = Path.Combine(folder, name);
                if (File.Exists(candidate))
                    return candidate;
            }
        }
        return null;
    }

    private static bool IsRoot() => OperatingSystem.IsLinux() && geteuid() == 0;

    [DllImport("libc")]
    private static extern uint geteuid();
}
