using System.Numerics;
using Bank.Tests.Web.Support;
using Bank.Web.Dialogs;
using Kestle;
using Microsoft.Playwright;
using Xunit.Abstractions;
using static Bank.Tests.Web.Support.PageChecks;
using static Bank.Tests.Web.Support.ProgramRun;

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

        await WaitForFramesAsync(page, play.GameSecondsAsync);
        Assert.True(await CanvasColoursAsync(page) > 8, "the canvas shows the floor, solids and panels");
        Assert.Equal(DemoScene.MoneyText, await WaitForLabelAsync(page, play.GameSecondsAsync, @"^\d+\$$"));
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

    /// <summary>
    /// A second mouse button pressed while the first is held reaches the browser as a move, and the first let go
    /// while the second stays down as another; each still goes down and comes up in the game.
    /// </summary>
    [Fact]
    public async Task AMouseButtonPressedOrReleasedWhileAnotherIsHeldReachesTheGame()
    {
        Kestle.Debug.DefaultSink = null;
        await using var play = await PlayFixture.StartAsync(() => DemoScene.Build());
        var page = await browser.OpenAsync(play.Address);
        await WaitForFramesAsync(page, play.GameSecondsAsync);
        var right = new MouseDownOptions { Button = MouseButton.Right };

        await page.Mouse.MoveAsync(270, 300);
        await page.Mouse.DownAsync();
        await page.Mouse.DownAsync(right);
        await play.WaitOnGame(() => Input.GetMouseButton(0) && Input.GetMouseButton(1), "both buttons down");
        await page.Mouse.UpAsync();
        await play.WaitOnGame(() => !Input.GetMouseButton(0) && Input.GetMouseButton(1), "the left button up, the right held");
        await page.Mouse.UpAsync(new() { Button = MouseButton.Right });
        await play.WaitOnGame(() => !Input.GetMouseButton(0) && !Input.GetMouseButton(1), "both buttons up");
    }

    /// <summary>A dialog over the page holds back presses, not releases: a key let go under it comes up in the game.</summary>
    [Fact]
    public async Task AKeyLetGoWhileADialogCoversThePageComesUpInTheGame()
    {
        Kestle.Debug.DefaultSink = null;
        await using var play = await PlayFixture.StartAsync(() => DemoScene.Build());
        var page = await browser.OpenAsync(play.Address);
        await WaitForFramesAsync(page, play.GameSecondsAsync);

        await page.Keyboard.DownAsync("ArrowUp");
        await play.WaitOnGame(() => Input.GetKey(Key.ArrowUp), "the key down");
        var dialog = play.Hub.Dialogs.Show(new PageDialogRequest("Terms", "", ["Accept"]), _ => { });
        await page.Locator(".dialog").WaitForAsync();
        await page.Keyboard.UpAsync("ArrowUp");
        await play.WaitOnGame(() => !Input.GetKey(Key.ArrowUp), "the key let go under the dialog");
        dialog.Close();
    }

    /// <summary>A finger held on the canvas is held in the game where it touches; a tap on a dialog's button answers it.</summary>
    [Fact]
    public async Task AFingerOnTheCanvasIsHeldInTheGameAndATapAnswersADialog()
    {
        Kestle.Debug.DefaultSink = null;
        await using var play = await PlayFixture.StartAsync(() => TestScene.TopDownCamera());
        var page = await browser.OpenAsync(play.Address, touch: true);
        await WaitForFramesAsync(page, play.GameSecondsAsync);
        await play.WaitOnGame(() => Screen.Width == 540, "the page's screen");
        var cdp = await page.Context.NewCDPSessionAsync(page);
        Task Touch(string type, params object[] points) =>
            cdp.SendAsync("Input.dispatchTouchEvent", new Dictionary<string, object> { ["type"] = type, ["touchPoints"] = points });

        await Touch("touchStart", new { x = 270, y = 240 });
        await play.WaitOnGame(() => Input.TouchCount == 1, "a finger down");
        Assert.Equal(new Vector2(270, 720), await play.OnGame(() => Input.GetTouch(0).Position));
        await Touch("touchEnd");
        await play.WaitOnGame(() => Input.TouchCount == 0, "the finger lifted");

        var answers = new List<int>();
        play.Hub.Dialogs.Show(new PageDialogRequest("Terms", "", ["Later", "Accept"]), button => { lock (answers) answers.Add(button); });
        var accept = page.Locator(".dialog button", new() { HasText = "Accept" });
        await accept.WaitForAsync();
        var box = (await accept.BoundingBoxAsync())!;
        await page.Touchscreen.TapAsync(box.X + box.Width / 2, box.Y + box.Height / 2);
        await accept.WaitForAsync(new() { State = WaitForSelectorState.Detached });
        lock (answers)
            Assert.Equal([1], answers);
    }

    /// <summary>
    /// The page paints a solid after those it stands in front of or on top of: a sign hides the person just behind
    /// it, and an item lying at the far end of a deep crate is seen on it (ordering by the solids' centres gets both
    /// wrong).
    /// </summary>
    [Fact]
    public async Task SolidsArePaintedAfterWhatTheyStandInFrontOfOrOnTopOf()
    {
        Kestle.Debug.DefaultSink = null;
        await using var play = await PlayFixture.StartAsync(() =>
        {
            var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera.Transform.Position = new Vector3(0, 10, -8);
            camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 50f * MathF.PI / 180f);
            var lens = camera.AddComponent<Camera>();
            lens.Orthographic = true;
            lens.OrthographicSize = 4;
            TestScene.Solid<MeshRenderer>("Sign", "Crate", new Vector3(-1.2f, 0.6f, 0)).Transform.LocalScale = new Vector3(1.2f, 1.2f, 0.1f);
            TestScene.Solid<MeshRenderer>("Person", "Person", new Vector3(-1.2f, 0, 0.35f));
            TestScene.Solid<MeshRenderer>("Crate", "Crate", new Vector3(1.2f, 0.5f, 0)).Transform.LocalScale = new Vector3(1.4f, 1, 4);
            TestScene.Solid<MeshRenderer>("Item", "", new Vector3(1.2f, 1.1f, 1.5f)).Transform.LocalScale = new Vector3(0.5f, 0.2f, 0.5f);
        });
        var page = await browser.OpenAsync(play.Address);
        await WaitForFramesAsync(page, play.GameSecondsAsync);
        await play.WaitOnGame(() => Screen.Width == 540, "the page's screen");
        await WaitForFramesAsync(page, play.GameSecondsAsync, 10);

        var (sign, item) = await play.OnGame(() =>
            (Camera.Main!.WorldToScreenPoint(new Vector3(-1.2f, 0.6f, -0.05f)), Camera.Main!.WorldToScreenPoint(new Vector3(1.2f, 1.2f, 1.5f))));
        output.WriteLine($"Sign at {sign}, item at {item}.");
        output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "paint-order"));
        var (r, g, b) = await PixelAsync(page, sign.X, 960 - sign.Y);
        Assert.True(r > b + 60, $"the sign's face shows in front of the person, not ({r}, {g}, {b})");
        (r, g, b) = await PixelAsync(page, item.X, 960 - item.Y);
        Assert.True(Math.Abs(r - b) < 30 && Math.Abs(r - g) < 30, $"the grey item shows on the crate, not ({r}, {g}, {b})");
    }

    /// <summary>
    /// A text whose lines the game broke (a localized label's) is drawn in exactly those lines, at its size or smaller
    /// where the page's font is wider than the game measured; any other text is wrapped by the page.
    /// </summary>
    [Fact]
    public async Task TheGamesLineBreaksAreKeptAndALineTooWideForThePagesFontShrinksTheText()
    {
        Kestle.Debug.DefaultSink = null;
        await using var play = await PlayFixture.StartAsync(() =>
        {
            TestScene.TopDownCamera();
            var canvas = TestScene.ScreenCanvas(scaled: true);
            Label(canvas, "Broken", new Vector2(0, 400), "WATCH A\nVIDEO", HorizontalWrapMode.Overflow);
            Label(canvas, "Too Wide", new Vector2(0, 0), "NO VIDEO AVAILABLE NOW", HorizontalWrapMode.Overflow);
            Label(canvas, "Wrapped", new Vector2(0, -400), "NO VIDEO AVAILABLE NOW", HorizontalWrapMode.Wrap);
        });
        var page = await browser.OpenAsync(play.Address);
        await play.WaitOnGame(() => Screen.Width == 540, "the page's screen");
        await WaitForFramesAsync(page, play.GameSecondsAsync, 10);

        // The screen is half the reference size: a size of 44 is 22 of the game's pixels; the page's own scale on top.
        var layouts = await page.EvaluateAsync<Layout[]>(
            "() => window.bankPlay.layouts.map(l => ({ text: l.text, lines: l.lines, fontSize: l.fontSize, widest: l.widest, width: l.width }))");
        var pixels = await page.EvaluateAsync<double>("() => devicePixelRatio");
        output.WriteLine(string.Join("; ", layouts.Select(l => $"{string.Join(" | ", l.Lines)} at {l.FontSize:0.#} ({l.Widest:0} of {l.Width:0})")));
        output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "label-lines"));
        var broken = layouts.Single(l => l.Text == "WATCH A\nVIDEO");
        Assert.Equal(["WATCH A", "VIDEO"], broken.Lines.Select(line => line.Trim()));
        Assert.Equal(22 * pixels, broken.FontSize, 0.5);
        var (tooWide, wrapped) = (layouts[1], layouts[2]);
        Assert.Equal(["NO VIDEO AVAILABLE NOW"], tooWide.Lines);
        Assert.InRange(tooWide.FontSize, 1, 22 * pixels * 0.9);
        Assert.InRange(tooWide.Widest, 0, tooWide.Width + 0.5);
        Assert.True(wrapped.Lines.Length > 1, "a text the game did not break is wrapped by the page");
        Assert.Equal(22 * pixels, wrapped.FontSize, 0.5);
    }

    private static void Label(Canvas canvas, string name, Vector2 position, string value, HorizontalWrapMode overflow)
    {
        var text = TestScene.Element(name, canvas.Transform, position, new Vector2(360, 100)).GameObject.AddComponent<Text>();
        text.FontSize = 44;
        text.Value = value;
        text.HorizontalOverflow = overflow;
    }

    /// <summary>How the page laid a text out (canvas pixels).</summary>
    private sealed class Layout
    {
        public string Text { get; set; } = "";
        public string[] Lines { get; set; } = [];
        public double FontSize { get; set; }
        public double Widest { get; set; }
        public double Width { get; set; }
    }

    [Fact]
    public async Task TheProgramAsksForConsentFirstAndRemembersTheAnswer()
    {
        var data = Directory.CreateTempSubdirectory("bank-play-");
        await RunAsync(data.FullName, FirstStartAsync);
        Assert.Contains("\"consent_status_Analytics\":{\"int\":1}", File.ReadAllText(Path.Combine(data.FullName, "preferences.json")));

        await RunAsync(data.FullName, async address =>
        {
            var page = await browser.OpenAsync(address);
            await WaitForFramesAsync(page, GameClock(address));
            await WaitForGameAsync(address, status => status.GetProperty("services").GetBoolean(), "the services started");
            var started = GameSeconds(await StatusAsync(address));
            await WaitForGameAsync(address, status => GameSeconds(status) > started + 1, "a second of play");
            var status = await StatusAsync(address);
            Assert.Equal(0, status.GetProperty("privacyPopups").GetInt32());
            Assert.Equal(0, status.GetProperty("dialogs").GetArrayLength());
            Assert.Equal(0, await page.Locator(".dialog").CountAsync());
        });
        data.Delete(recursive: true);
    }

    /// <summary>A game that cannot open its data folder ends the program with that one error: nothing else starts on it.</summary>
    [Fact]
    public void AGameThatFailsToStartEndsTheProgramWithItsErrorAlone()
    {
        var folder = Directory.CreateTempSubdirectory("bank-play-");
        var file = Path.Combine(folder.FullName, "taken");
        File.WriteAllText(file, "");

        var (exitCode, _, errors) = RunToEnd(Path.Combine(file, "data"));

        folder.Delete(recursive: true);
        Assert.Equal(1, exitCode);
        Assert.StartsWith("Bank: the game failed to start", errors);
        Assert.DoesNotContain("impression collector", errors);
    }

    /// <summary>A stop that could not write the preferences says so and ends as a failure, not as a stop that saved.</summary>
    [Fact]
    public void PreferencesThatCannotBeWrittenAtTheStopAreReported()
    {
        var data = Directory.CreateTempSubdirectory("bank-play-");
        // Every write goes through this temporary file first: a folder in its place fails them all.
        Directory.CreateDirectory(Path.Combine(data.FullName, "preferences.json.tmp", "kept"));

        var (exitCode, output, errors) = RunToEnd(data.FullName, stopOnceServing: true);

        data.Delete(recursive: true);
        Assert.Contains("Bank: play at", output);
        Assert.DoesNotContain("preferences saved", output);
        Assert.Contains("Bank: stopped, but the preferences could not be written", errors);
        Assert.Equal(1, exitCode);
    }

    /// <summary>The first start: the privacy popup, then the floor drawn.</summary>
    private async Task FirstStartAsync(Uri address)
    {
        var page = await browser.OpenAsync(address);
        await WaitForFramesAsync(page, GameClock(address));
        await AnswerThePrivacyPopupAsync(page, address);
        await WaitForGameAsync(address, status => status.GetProperty("state").GetString() == "Gameplay", "the game in play");
        var status = await StatusAsync(address);
        Assert.Equal(1, status.GetProperty("pages").GetInt32());

        Assert.True(status.GetProperty("camera").GetBoolean());
        Assert.True(await CanvasColoursAsync(page) > 4, "the camera's view is drawn");
        output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "program-start"));

    }

    [Fact]
    public async Task WithTheDeveloperPanelAPurchaseShowsTheStoresSheetAndARestartRestoresIt()
    {
        var data = Directory.CreateTempSubdirectory("bank-store-");
        await RunAsync(data.FullName, async address =>
        {
            var page = await browser.OpenAsync(address);
            var clock = GameClock(address);
            await WaitForFramesAsync(page, clock);
            await page.Locator(".dialog button").ClickAsync();
            var panel = await OpenStorePanelAsync(page, clock);
            var price = await page.EvaluateAsync<string>("() => window.bankPlay.store.products.find(p => p.id === 'noAds').price");

            await panel.Locator("button[data-product='noAds']").ClickAsync();
            var sheet = page.Locator(".dialog");
            await sheet.WaitForAsync();
            Assert.Equal("No ads", await sheet.Locator("h2").TextContentAsync());
            Assert.Contains(price, await sheet.Locator("p").First.TextContentAsync());
            output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "purchase-sheet"));
            await sheet.Locator("button", new() { HasText = "Buy" }).ClickAsync();

            await sheet.WaitForAsync(new() { State = WaitForSelectorState.Detached });
            await WaitForPageAsync(
                page, clock, "() => window.bankPlay.store.reports.some(r => r.product === 'noAds' && r.state === 'Succeeded' && !r.restored)", null,
                "the purchase reported");
            await panel.Locator(".reports li", new() { HasText = "noAds: Succeeded" }).WaitForAsync();

            // A consumable shows as bought, never as owned.
            await panel.Locator("button[data-product='moneyPack1']").ClickAsync();
            await sheet.Locator("button", new() { HasText = "Buy" }).ClickAsync();
            await WaitForPageAsync(
                page, clock, "() => window.bankPlay.store.products.find(p => p.id === 'moneyPack1').bought === 1", null, "the consumable bought");
            Assert.False(await page.EvaluateAsync<bool>("() => window.bankPlay.store.products.find(p => p.id === 'moneyPack1').owned"));
            await panel.Locator("li", new() { HasText = "bought ×1" }).WaitForAsync();
        }, "--dev");

        await RunAsync(data.FullName, async address =>
        {
            var page = await browser.OpenAsync(address);
            var clock = GameClock(address);
            var panel = await OpenStorePanelAsync(page, clock);
            await panel.Locator("button.restore").ClickAsync();
            await WaitForPageAsync(
                page, clock,
                "() => window.bankPlay.store.restore === 'succeeded' && window.bankPlay.store.reports.some(r => r.product === 'noAds' && r.state === 'Succeeded' && r.restored)",
                null, "the purchase restored");
            Assert.True(await page.EvaluateAsync<bool>("() => window.bankPlay.store.products.find(p => p.id === 'noAds').owned"));
            Assert.Equal(0, await page.Locator(".dialog").CountAsync());
        }, "--dev");
        data.Delete(recursive: true);
    }

    /// <summary>
    /// The privacy popup of a first start: its texts and links, the game paused under it, leaving it shows why it
    /// cannot be left, accepting closes it and the game goes on.
    /// </summary>
    private async Task AnswerThePrivacyPopupAsync(IPage page, Uri address)
    {
        var popup = page.Locator(".dialog");
        await WaitForPageAsync(page, GameClock(address), "() => document.querySelector('.dialog') !== null", null, "the privacy popup", seconds: 20);
        Assert.Equal("Important Notice", await popup.Locator("h2").TextContentAsync());
        Assert.Equal("I confirm I have read and accept the Privacy Policy and Terms of Service.", await popup.Locator("p").First.TextContentAsync());
        Assert.Equal(["Terms of Service", "Privacy Policy"], await popup.Locator("a").AllTextContentsAsync());
        await WaitForGameAsync(address, status => status.GetProperty("held").GetBoolean(), "the game paused under the popup");
        output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "privacy-popup"));

        await page.Keyboard.PressAsync("Escape");
        await popup.Locator(".note", new() { HasText = "You need to accept the privacy policy first." }).WaitForAsync();
        await popup.Locator("button", new() { HasText = "Accept & Continue" }).ClickAsync();

        await popup.WaitForAsync(new() { State = WaitForSelectorState.Detached });
        await WaitForGameAsync(address, status => !status.GetProperty("held").GetBoolean() && status.GetProperty("timeScale").GetSingle() == 1f, "the game going on");
    }

    private static async Task<ILocator> OpenStorePanelAsync(IPage page, Func<Task<double>> clock)
    {
        var panel = page.Locator("#developer");
        await panel.Locator("summary").ClickAsync();
        await WaitForPageAsync(page, clock, "() => window.bankPlay && window.bankPlay.store && window.bankPlay.store.ready", null, "the store ready", seconds: 20);
        return panel;
    }
}
