using System.Text.Json;
using Microsoft.Playwright;

namespace Bank.Tests.Web.Support;

/// <summary>What a test reads off the page and does on it: frames drawn, labels shown, buttons pressed, how many colours the canvas holds.</summary>
public static class PageChecks
{
    public static Task WaitForFramesAsync(IPage page, int count = 3) =>
        page.WaitForFunctionAsync($"() => window.bankPlay && window.bankPlay.framesDrawn >= {count}", null, new() { Timeout = 15_000 });

    /// <summary>Waits until a label on the screen matches the JavaScript regular expression; returns it.</summary>
    public static async Task<string> WaitForLabelAsync(IPage page, string pattern, int timeoutMs = 15_000)
    {
        var handle = await page.WaitForFunctionAsync(
            "pattern => window.bankPlay.labels.find(label => new RegExp(pattern).test(label))", pattern, new() { Timeout = timeoutMs });
        return await handle.JsonValueAsync<string>();
    }

    /// <summary>
    /// Clicks the enabled button whose text matches the JavaScript regular expression once it stands still (panels
    /// slide in); returns its text.
    /// </summary>
    public static async Task<string> ClickButtonAsync(IPage page, string pattern, int timeoutMs = 20_000)
    {
        const string Find = """
            pattern => {
              const button = window.bankPlay.buttons.find(b => !b.disabled && new RegExp(pattern).test(b.text));
              return button ? { text: button.text, x: button.x, y: button.y } : null;
            }
            """;
        var deadline = DateTime.UtcNow + TimeSpan.FromMilliseconds(timeoutMs);
        while (true)
        {
            await page.WaitForFunctionAsync(Find, pattern, new() { Timeout = Math.Max(1, (float)(deadline - DateTime.UtcNow).TotalMilliseconds) });
            var first = await page.EvaluateAsync<JsonElement>(Find, pattern);
            await Task.Delay(200);
            var second = await page.EvaluateAsync<JsonElement>(Find, pattern);
            if (first.ValueKind == JsonValueKind.Object && second.ValueKind == JsonValueKind.Object
                && MathF.Abs(X(first) - X(second)) < 0.5f && MathF.Abs(Y(first) - Y(second)) < 0.5f)
            {
                await page.Mouse.ClickAsync(X(second), Y(second));
                return second.GetProperty("text").GetString()!;
            }
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"No button matching {pattern} stood still.");
        }
    }

    /// <summary>The colour of the canvas at a point of the page.</summary>
    public static async Task<(int R, int G, int B)> PixelAsync(IPage page, float x, float y)
    {
        var rgb = await page.EvaluateAsync<int[]>("""
            ({ x, y }) => {
              const canvas = document.getElementById('screen');
              const scale = canvas.width / canvas.getBoundingClientRect().width;
              return [...canvas.getContext('2d').getImageData(Math.round(x * scale), Math.round(y * scale), 1, 1).data.slice(0, 3)];
            }
            """, new { x = (double)x, y = (double)y });
        return (rgb[0], rgb[1], rgb[2]);
    }

    /// <summary>Distinct colours among a sample of the canvas's pixels: 1 for a blank canvas.</summary>
    public static Task<int> CanvasColoursAsync(IPage page) => page.EvaluateAsync<int>("""
        () => {
          const canvas = document.getElementById('screen');
          const data = canvas.getContext('2d').getImageData(0, 0, canvas.width, canvas.height).data;
          const seen = new Set();
          for (let i = 0; i < data.length; i += 4 * 61) seen.add((data[i] << 16) | (data[i + 1] << 8) | data[i + 2]);
          return seen.size;
        }
        """);

    public static async Task<string> ScreenshotAsync(IPage page, string name)
    {
        var path = Path.Combine(BrowserFixture.ScreenshotFolder, name + ".png");
        await page.ScreenshotAsync(new() { Path = path });
        return path;
    }

    private static float X(JsonElement button) => button.GetProperty("x").GetSingle();

    private static float Y(JsonElement button) => button.GetProperty("y").GetSingle();
}
