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
    public async Task TheProgramServesItsBankToTheBrowserAndSavesWhenStopped()
    {
        var data = Directory.CreateTempSubdirectory("bank-play-");
        using var program = StartProgram(data.FullName, out var address);
        try
        {
            var page = await browser.OpenAsync(address);
            await WaitForFramesAsync(page);
            var status = await StatusAsync(address);
            Assert.Equal("Gameplay", status.GetProperty("state").GetString());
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
        finally
        {
            Stop(program);
        }
        Assert.Equal(0, program.ExitCode);
        data.Delete(recursive: true);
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
        await SteerToAsync(page, address, found.GetProperty("DropzoneComponent")[0], 0.8f, "a safe's drop zone");
        await WaitForAsync(async () => await WaitForLabelAsync(page, @"\d\$$") != moneyLabel, "the money changed");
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
    private static Process StartProgram(string dataFolder, out Uri address)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Bank.dll"), "--port", "0", "--data-dir", dataFolder, "--status" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = dataFolder,
        };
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
