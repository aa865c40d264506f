using Microsoft.Playwright;

namespace Bank.Tests.Web.Support;

/// <summary>What a test reads off the page: frames drawn, labels shown, how many colours the canvas holds.</summary>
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
}
