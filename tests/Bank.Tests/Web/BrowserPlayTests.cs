using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Bank.Tests.Web.Support;
using Kestle;
using Microsoft.Playwright;
using Xunit.Abstractions;
using static Bank.Tests.Web.Support.PageChecks;

namespace Bank.Tests.Web;

/// <summary>The page in the machine's Chromium, against a scene of the test's own and against the program itself.</summary>
public sealed class BrowserPlayTests(BrowserFixture browser, ITestOutputHelper output) : IClassFixture<BrowserFixture>
{
    [Fact]
    public async Task ThePageDrawsTheSceneAndItsDragsAndKeysSteerTheJoystick()
    {
        Kestle.Debug.DefaultSink = null;
        FloatingJoystick joystick = null!;
        await using var play = await PlayFixture.StartAsync(() => joystick = DemoScene.Build());
        var page = await browser.OpenAsync(play.Address);

        await WaitForFramesAsync(page);
        Assert.True(await CanvasColoursAsync(page) > 8, "the canvas shows the floor, solids and panels");
        Assert.Equal(DemoScene.MoneyText, await WaitForLabelAsync(page, @"^\d+\$$"));
        Assert.Equal((540, 960), await play.OnGame(() => (Screen.Width, Screen.Height)));

        // A drag in the joystick's area (the lower half) pulls it right.
        await page.Mouse.MoveAsync(270, 700);
        await page.Mouse.DownAsync();
        // The ring appears where the press is seen; a press and a pull seen in one frame would be no pull.
        await play.WaitOnGame(() => joystick.IsPressed, "the joystick pressed");
        await page.Mouse.MoveAsync(340, 700, new() { Steps = 5 });
        await play.WaitOnGame(() => joystick.Horizontal > 0.5f && MathF.Abs(joystick.Vertical) < 0.2f, "the joystick pulled right");
        output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "scene-drag"));
        await page.Mouse.UpAsync();
        await play.WaitOnGame(() => !joystick.IsPressed, "the joystick let go");

        // Up and W push it up; letting go of the keys stops it.
        await page.Keyboard.DownAsync("ArrowUp");
        await play.WaitOnGame(() => joystick.Vertical > 0.9f, "the joystick pushed up by a key");
        await page.Keyboard.UpAsync("ArrowUp");
        await page.Keyboard.DownAsync("w");
        await play.WaitOnGame(() => joystick.Vertical > 0.9f, "the joystick pushed up by W");
        await page.Keyboard.UpAsync("w");
        await play.WaitOnGame(() => joystick.Direction == System.Numerics.Vector2.Zero, "the joystick at rest");
    }

    [Fact]
    public async Task TheProgramAsksForConsentFirstServesItsBankInEitherLanguageAndRemembersTheAnswer()
    {
        var data = Directory.CreateTempSubdirectory("bank-play-");
        using (var program = StartProgram(data.FullName, out var address))
        {
            try
            {
                await PlayAsync(address);
            }
            finally
            {
                Stop(program);
            }
            Assert.Equal(0, program.ExitCode);
        }
        Assert.Contains("\"consent_status_Analytics\":{\"int\":1}", File.ReadAllText(Path.Combine(data.FullName, "preferences.json")));

        using (var again = StartProgram(data.FullName, out var address))
        {
            try
            {
                var page = await browser.OpenAsync(address);
                await WaitForFramesAsync(page);
                await WaitForAsync(async () => (await StatusAsync(address)).GetProperty("services").GetBoolean(), "the services started");
                var started = (await StatusAsync(address)).GetProperty("frame").GetInt32();
                await WaitForAsync(async () => (await StatusAsync(address)).GetProperty("frame").GetInt32() > started + 60, "a second of play");
                var status = await StatusAsync(address);
                Assert.Equal(0, status.GetProperty("privacyPopups").GetInt32());
                Assert.Equal(0, status.GetProperty("dialogs").GetArrayLength());
                Assert.Equal(0, await page.Locator(".dialog").CountAsync());
            }
            finally
            {
                Stop(again);
            }
        }
        data.Delete(recursive: true);
    }

    /// <summary>The first start: the privacy popup, then the floor.</summary>
    private async Task PlayAsync(Uri address)
    {
        var page = await browser.OpenAsync(address);
        await WaitForFramesAsync(page);
        await AnswerThePrivacyPopupAsync(page, address);
        await WaitForAsync(async () => (await StatusAsync(address)).GetProperty("state").GetString() == "Gameplay", "the game in play");
        var status = await StatusAsync(address);
        Assert.Equal(1, status.GetProperty("pages").GetInt32());

        if (status.GetProperty("camera").GetBoolean())
            Assert.True(await CanvasColoursAsync(page) > 4, "the camera's view is drawn");
        else
            output.WriteLine("The program's scene has no main camera yet: nothing of the world to see.");
        output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "program-start"));

        if ((await StatusAsync(address, "PlayerComponent")).GetProperty("found").GetProperty("PlayerComponent").GetArrayLength() == 0)
            output.WriteLine("The program's scene has no player yet: the floor steps (money panel, walking, a deposit) wait for the floor.");
        else
            await PlayTheFloorAsync(page, address);

        output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "program-played"));
    }

    [Fact]
    public async Task WithTheDeveloperPanelAPurchaseShowsTheStoresSheetAndARestartRestoresIt()
    {
        var data = Directory.CreateTempSubdirectory("bank-store-");
        using (var program = StartProgram(data.FullName, out var address, "--dev"))
        {
            try
            {
                var page = await browser.OpenAsync(address);
                await WaitForFramesAsync(page);
                await page.Locator(".dialog button").ClickAsync();
                var panel = await OpenStorePanelAsync(page);
                var price = await page.EvaluateAsync<string>("() => window.bankPlay.store.products.find(p => p.id === 'noAds').price");

                await panel.Locator("button[data-product='noAds']").ClickAsync();
                var sheet = page.Locator(".dialog");
                await sheet.WaitForAsync();
                Assert.Equal("No ads", await sheet.Locator("h2").TextContentAsync());
                Assert.Contains(price, await sheet.Locator("p").First.TextContentAsync());
                output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "purchase-sheet"));
                await sheet.Locator("button", new() { HasText = "Buy" }).ClickAsync();

                await sheet.WaitForAsync(new() { State = WaitForSelectorState.Detached });
                await page.WaitForFunctionAsync(
                    "() => window.bankPlay.store.reports.some(r => r.product === 'noAds' && r.state === 'Succeeded' && !r.restored)", null, new() { Timeout = 15_000 });
                await panel.Locator(".reports li", new() { HasText = "noAds: Succeeded" }).WaitForAsync();
            }
            finally
            {
                Stop(program);
            }
        }

        using (var again = StartProgram(data.FullName, out var address, "--dev"))
        {
            try
            {
                var page = await browser.OpenAsync(address);
                var panel = await OpenStorePanelAsync(page);
                await panel.Locator("button.restore").ClickAsync();
                await page.WaitForFunctionAsync(
                    "() => window.bankPlay.store.restore === 'succeeded' && window.bankPlay.store.reports.some(r => r.product === 'noAds' && r.state === 'Succeeded' && r.restored)",
                    null, new() { Timeout = 15_000 });
                Assert.True(await page.EvaluateAsync<bool>("() => window.bankPlay.store.products.find(p => p.id === 'noAds').owned"));
                Assert.Equal(0, await page.Locator(".dialog").CountAsync());
            }
            finally
            {
                Stop(again);
            }
        }
        data.Delete(recursive: true);
    }

    /// <summary>
    /// The privacy popup of a first start: its texts and links, the game paused under it, leaving it shows why it
    /// cannot be left, accepting closes it and the game goes on.
    /// </summary>
    private async Task AnswerThePrivacyPopupAsync(IPage page, Uri address)
    {
        var popup = page.Locator(".dialog");
        await popup.WaitForAsync(new() { Timeout = 20_000 });
        Assert.Equal("Important Notice", await popup.Locator("h2").TextContentAsync());
        Assert.Equal("I confirm I have read and accept the Privacy Policy and Terms of Service.", await popup.Locator("p").First.TextContentAsync());
        Assert.Equal(["Terms of Service", "Privacy Policy"], await popup.Locator("a").AllTextContentsAsync());
        await WaitForAsync(async () => (await StatusAsync(address)).GetProperty("timeScale").GetSingle() == 0f, "the game paused under the popup");
        output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "privacy-popup"));

        await page.Keyboard.PressAsync("Escape");
        await popup.Locator(".note", new() { HasText = "You need to accept the privacy policy first." }).WaitForAsync();
        await popup.Locator("button", new() { HasText = "Accept & Continue" }).ClickAsync();

        await popup.WaitForAsync(new() { State = WaitForSelectorState.Detached });
        await WaitForAsync(async () => (await StatusAsync(address)).GetProperty("timeScale").GetSingle() == 1f, "the game going on");
    }

    private static async Task<ILocator> OpenStorePanelAsync(IPage page)
    {
        var panel = page.Locator("#developer");
        await panel.Locator("summary").ClickAsync();
        await page.WaitForFunctionAsync("() => window.bankPlay.store && window.bankPlay.store.ready", null, new() { Timeout = 20_000 });
        return panel;
    }

    /// <summary>Money on screen, a drag that walks the player, and a deposit steered by keys from a client to a safe.</summary>
    private async Task PlayTheFloorAsync(IPage page, Uri address)
    {
        var moneyLabel = await WaitForLabelAsync(page, @"\d\$$");
        var before = await PlayerAsync(address);

        await page.Mouse.MoveAsync(270, 700);
        await page.Mouse.DownAsync();
        // Let the game see the press before the pull, as a person's hand would.
        var pressed = (await StatusAsync(address)).GetProperty("frame").GetInt32();
        await WaitForAsync(async () => (await StatusAsync(address)).GetProperty("frame").GetInt32() > pressed + 2, "the press seen");
        await page.Mouse.MoveAsync(270, 600, new() { Steps = 5 });
        await WaitForAsync(async () => Distance(await PlayerAsync(address), before) > 0.5f, "the player walked");
        await page.Mouse.UpAsync();

        // Clients bring their items to the head of a queue; the player takes them there.
        var found = (await StatusAsync(address, "QueueComponent,DropzoneComponent")).GetProperty("found");
        await SteerToAsync(page, address, found.GetProperty("QueueComponent")[0], 1.2f, "a queue");
        await WaitForAsync(async () => await CarriesAsync(address), "items taken from a client", seconds: 40);
        await SwitchLanguagesAsync(page, address);
        await SteerToAsync(page, address, found.GetProperty("DropzoneComponent")[0], 0.8f, "a safe's drop zone");
        await WaitForAsync(async () => await WaitForLabelAsync(page, @"\d\$$") != moneyLabel, "the money changed");
    }

    /// <summary>
    /// Once the player's stack is full its counter reads "MAXED"; in Arabic the page shows the game's label as the game
    /// laid it out (shaped, in visual order), and back in English it reads "MAXED" again.
    /// </summary>
    private async Task SwitchLanguagesAsync(IPage page, Uri address)
    {
        await WaitForLabelAsync(page, "^MAXED$", timeoutMs: 40_000);

        await page.SelectOptionAsync("#language", "Arabic");
        var arabic = await WaitForLabelAsync(page, "[\uFE70-\uFEFC]");
        var status = await StatusAsync(address);
        Assert.Equal("Arabic", status.GetProperty("language").GetString());
        Assert.Contains(arabic, status.GetProperty("texts").EnumerateArray().Select(text => text.GetString()));
        Assert.NotEqual("الحد الأقصى", arabic);
        output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "program-arabic"));

        await page.SelectOptionAsync("#language", "English");
        await WaitForLabelAsync(page, "^MAXED$");
    }

    /// <summary>True when an item is on the player's stack: above the player, within its reach.</summary>
    private static async Task<bool> CarriesAsync(Uri address)
    {
        var found = (await StatusAsync(address, "PlayerComponent,ItemComponent")).GetProperty("found");
        var player = found.GetProperty("PlayerComponent")[0];
        return found.GetProperty("ItemComponent").EnumerateArray().Any(item => Distance(item, player) < 0.8f && item[1].GetSingle() > 0.5f);
    }

    /// <summary>
    /// Walks the player to a point with the arrow keys: along x first, then along z (round the counter's end, as a
    /// person would), holding the key that was seen to move the player furthest that way.
    /// </summary>
    private static async Task SteerToAsync(IPage page, Uri address, JsonElement target, float near, string what)
    {
        var moves = new Dictionary<string, (float X, float Z)>();
        foreach (var key in new[] { "ArrowRight", "ArrowLeft", "ArrowUp", "ArrowDown" })
        {
            var from = await PlayerAsync(address);
            await page.Keyboard.DownAsync(key);
            await WaitForAsync(async () => Distance(await PlayerAsync(address), from) > 0.3f, "the player moved by " + key);
            await page.Keyboard.UpAsync(key);
            var to = await PlayerAsync(address);
            moves[key] = (to[0].GetSingle() - from[0].GetSingle(), to[2].GetSingle() - from[2].GetSingle());
        }
        for (var attempt = 0; attempt < 3 && Distance(await PlayerAsync(address), target) > near; attempt++)
        {
            foreach (var axis in new[] { 0, 2 })
            {
                var gap = target[axis].GetSingle() - (await PlayerAsync(address))[axis].GetSingle();
                if (MathF.Abs(gap) < near * 0.5f)
                    continue;
                var key = moves.MaxBy(move => MathF.Sign(gap) * (axis == 0 ? move.Value.X : move.Value.Z)).Key;
                await page.Keyboard.DownAsync(key);
                var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
                while (DateTime.UtcNow < deadline
                    && MathF.Sign(target[axis].GetSingle() - (await PlayerAsync(address))[axis].GetSingle()) == MathF.Sign(gap)
                    && MathF.Abs(target[axis].GetSingle() - (await PlayerAsync(address))[axis].GetSingle()) > near * 0.3f)
                {
                    await Task.Delay(20);
                }
                await page.Keyboard.UpAsync(key);
            }
        }
        Assert.True(Distance(await PlayerAsync(address), target) <= near, $"The player never reached {what}.");
    }

    private static async Task<JsonElement> PlayerAsync(Uri address) =>
        (await StatusAsync(address, "PlayerComponent")).GetProperty("found").GetProperty("PlayerComponent")[0];

    private static float Distance(JsonElement a, JsonElement b)
    {
        var dx = a[0].GetSingle() - b[0].GetSingle();
        var dz = a[2].GetSingle() - b[2].GetSingle();
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private static async Task WaitForAsync(Func<Task<bool>> condition, string what, int seconds = 20)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (!await condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"Never saw: {what}.");
            await Task.Delay(50);
        }
    }

    private static async Task<JsonElement> StatusAsync(Uri address, string find = "")
    {
        using var http = new HttpClient { BaseAddress = address };
        var text = await http.GetStringAsync(find.Length > 0 ? "/status?find=" + find : "/status");
        return JsonDocument.Parse(text).RootElement;
    }

    /// <summary>Starts the built program on a free port and waits for the address it prints.</summary>
    private static Process StartProgram(string dataFolder, out Uri address, params string[] options)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Bank.dll"), "--port", "0", "--data-dir", dataFolder, "--status" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = dataFolder,
        };
        foreach (var option in options)
            start.ArgumentList.Add(option);
        var program = Process.Start(start)!;
        program.ErrorDataReceived += (_, _) => { };
        program.BeginErrorReadLine();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            var line = program.StandardOutput.ReadLine() ?? throw new InvalidOperationException("The program ended before serving.");
            const string Marker = "Bank: play at ";
            if (line.StartsWith(Marker, StringComparison.Ordinal))
            {
                address = new Uri(line[Marker.Length..].Split(' ')[0]);
                _ = program.StandardOutput.ReadToEndAsync();
                return program;
            }
        }
        program.Kill();
        throw new TimeoutException("The program printed no address.");
    }

    /// <summary>Asks the program to stop as Ctrl-C or a service manager would (a terminate signal) and waits.</summary>
    private static void Stop(Process program)
    {
        if (program.HasExited)
            return;
        _ = kill(program.Id, 15);
        if (!program.WaitForExit(TimeSpan.FromSeconds(30)))
            program.Kill();
    }

    [DllImport("libc")]
    private static extern int kill(int pid, int signal);
}
