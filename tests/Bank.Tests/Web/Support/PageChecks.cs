using System.Text.Json;
using Microsoft.Playwright;

namespace Bank.Tests.Web.Support;

/// <summary>What a test reads off the page and does on it: frames drawn, labels shown, buttons pressed, how many colours the canvas holds.</summary>
public static class PageChecks
{
    /// <summary>Waits until the page has drawn <paramref name="count"/> frames.</summary>
    public static Task WaitForFramesAsync(IPage page, Func<Task<double>> gameSeconds, int count = 3) =>
        WaitForPageAsync(page, gameSeconds, $"() => window.bankPlay && window.bankPlay.framesDrawn >= {count}", null, $"{count} frames drawn");

    /// <summary>Waits until a label on the screen matches the JavaScript regular expression; returns it.</summary>
    public static async Task<string> WaitForLabelAsync(IPage page, Func<Task<double>> gameSeconds, string pattern, double seconds = 15)
    {
        const string Find = "pattern => window.bankPlay && window.bankPlay.labels.find(label => new RegExp(pattern).test(label))";
        return (await WaitForPageAsync(page, gameSeconds, Find, pattern, $"a label matching {pattern}", seconds)).GetString()!;
    }

    /// <summary>
    /// Clicks the enabled button whose text matches the JavaScript regular expression once it stands still (panels
    /// slide in): at one place over a fifth of a game second. Returns its text.
    /// </summary>
    public static async Task<string> ClickButtonAsync(IPage page, Func<Task<double>> gameSeconds, string pattern, double seconds = 20)
    {
        const string Find = """
            pattern => {
              // A panel slid away keeps its buttons, off the page: a mouse cannot reach them.
              const onScreen = b => b.x >= 0 && b.y >= 0 && b.x <= window.innerWidth && b.y <= window.innerHeight;
              const button = window.bankPlay && window.bankPlay.buttons.find(b => !b.disabled && b.width > 2 && onScreen(b) && new RegExp(pattern).test(b.text));
              return button ? { text: button.text, x: button.x, y: button.y } : null;
            }
            """;
        (JsonElement Button, double At)? seen = null;
        JsonElement still = default;
        await GameWait.UntilAsync(async () =>
        {
            var button = await page.EvaluateAsync<JsonElement>(Find, pattern);
            var now = await gameSeconds();
            if (button.ValueKind != JsonValueKind.Object)
                seen = null;
            else if (seen is not { } before || !SamePlace(before.Button, button))
                seen = (button, now);
            else if (now - before.At >= 0.2)
                still = button;
            return (still.ValueKind == JsonValueKind.Object, now);
        }, $"a button matching {pattern} standing still", seconds);
        await page.Mouse.ClickAsync(X(still), Y(still));
        return still.GetProperty("text").GetString()!;
    }

    /// <summary>
    /// Evaluates <paramref name="function"/> on the page until it returns something truthy, which it returns; fails
    /// after <paramref name="seconds"/> of the game's seconds.
    /// </summary>
    public static async Task<JsonElement> WaitForPageAsync(
        IPage page, Func<Task<double>> gameSeconds, string function, object? argument, string what, double seconds = 15)
    {
        JsonElement result = default;
        await GameWait.UntilAsync(async () =>
        {
            result = await page.EvaluateAsync<JsonElement>(function, argument);
            return (Truthy(result), await gameSeconds());
        }, what, seconds);
        return result;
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

    private static bool Truthy(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Undefined or JsonValueKind.Null or JsonValueKind.False => false,
        JsonValueKind.String => value.GetString()!.Length > 0,
        JsonValueKind.Number => value.GetDouble() != 0,
        _ => true,
    };

    private static bool SamePlace(JsonElement a, JsonElement b) => MathF.Abs(X(a) - X(b)) < 0.5f && MathF.Abs(Y(a) - Y(b)) < 0.5f;

    private static float X(JsonElement button) => button.GetProperty("x").GetSingle();

    private static float Y(JsonElement button) => button.GetProperty("y").GetSingle();
}
