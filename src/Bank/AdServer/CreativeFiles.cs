using System.Globalization;

namespace Bank.AdServer;

/// <summary>
/// The files the local ad server hands out: a PNG creative per promoted app and kind (its colour, a lighter band and
/// a dark frame, at the content's size), drawn when first asked for so that the start does not wait on it, and the
/// host pages of the content, read at the start. The content is checked whole at the start.
/// </summary>
internal sealed class CreativeFiles
{
    public const string PngType = "image/png";
    public const string HtmlType = "text/html";

    /// <summary>The creative kinds a unit's queue element names, with the size key of each.</summary>
    public static readonly string[] Kinds = ["banner", "bannerWide", "interstitial", "rewarded", "video"];

    private readonly Dictionary<string, (Lazy<byte[]> Body, string Type)> files = new(StringComparer.Ordinal);

    public CreativeFiles(AdServerContent content, string contentFolder)
    {
        foreach (var app in content.PromotedApps)
        {
            var colour = ParseColour(app.Colour);
            foreach (var kind in Kinds)
            {
                var (width, height) = content.SizeOf(kind);
                // Thread-safe: the server's requests run on the thread pool.
                files[CreativePath(app.AppId, kind, width, height)] = (new Lazy<byte[]>(() => Render(width, height, colour)), PngType);
            }
        }
        foreach (var (unit, file) in content.HostPages)
        {
            if (Path.GetFileName(file) != file || !file.EndsWith(".html", StringComparison.Ordinal))
                throw new InvalidDataException($"{AdServerContent.ContentFile}: the host page of '{unit}' is not an .html file of content/CrossPromo.");
            var page = File.ReadAllBytes(Path.Combine(contentFolder, "CrossPromo", file));
            files[PagePath(file)] = (new Lazy<byte[]>(page), HtmlType);
        }
    }

    public static string CreativePath(string appId, string kind, int width, int height) =>
        string.Create(CultureInfo.InvariantCulture, $"creatives/{appId}/{kind}-{width}x{height}.png");

    public static string PagePath(string file) => "pages/" + file;

    public bool TryGet(string path, out byte[] body, out string type)
    {
        if (files.TryGetValue(path, out var file))
        {
            (body, type) = (file.Body.Value, file.Type);
            return true;
        }
        (body, type) = (Array.Empty<byte>(), "");
        return false;
    }

    private static byte[] Render(int width, int height, int colour)
    {
        var light = Mix(colour, 0xFFFFFF);
        var dark = Mix(colour, 0x000000);
        var frame = Math.Max(1, Math.Min(width, height) / 16);
        return PngImage.Encode(width, height, (x, y) =>
        {
            if (x < frame || y < frame || x >= width - frame || y >= height - frame)
                return dark;
            return Math.Abs(y - height / 2) < height / 6 ? light : colour;
        });
    }

    private static int Mix(int colour, int other)
    {
        int Channel(int shift) => ((colour >> shift & 0xFF) + (other >> shift & 0xFF)) / 2 << shift;
        return Channel(16) | Channel(8) | Channel(0);
    }

    private static int ParseColour(string text) =>
        text is ['#', .. var hex] && hex.Length == 6 && int.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new InvalidDataException($"{AdServerContent.ContentFile}: the colour '{text}' is not #RRGGBB.");
}
