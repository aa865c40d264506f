/*
 * Loads the ad server's JSON content and returns it once null entries are dropped and values
 * checked. Load deserializes the file, passes the result through WithoutNulls, then checks app ids
 * and sizes, reporting bad content as InvalidDataException. SizeOf indexes the size arrays without
 * testing their length, so it relies on content that came from Load.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Kestle;

namespace Bank.AdServer;

/// <summary>The local ad server's designer content (content/CrossPromo/ads.json): the promoted apps and the creative sizes.</summary>
internal sealed class AdServerContent
{
    public const string ContentFile = "CrossPromo/ads.json";

    /// <summary>
    /// Member names must match in case; comments in the file are skipped.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = false, ReadCommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// A missing member keeps this empty list, but an explicit JSON null replaces it, which is why
    /// WithoutNulls tests members declared non-null.
    /// </summary>
    [JsonPropertyName("promotedApps")]
    public List<PromotedApp> PromotedApps { get; init; } = [];

    /// <summary>Width and height of each creative kind: "banner", "bannerWide", "interstitial", "rewarded", "video".</summary>
    [JsonPropertyName("creativeSizes")]
    public Dictionary<string, int[]> CreativeSizes { get; init; } = [];

    /// <summary>Host pages by unit ("banner", "interstitial", "rewarded"): file names under content/CrossPromo.</summary>
    [JsonPropertyName("hostPages")]
    public Dictionary<string, string> HostPages { get; init; } = [];

    /// <exception cref="InvalidDataException">The file is not valid content.</exception>
    public static AdServerContent Load(string contentFolder)
    {
        var path = Path.Combine(contentFolder, ContentFile);
        AdServerContent? content;
        try
        {
            content = JsonSerializer.Deserialize<AdServerContent>(File.ReadAllText(path), Options);
        }
        catch (JsonException failure)
        {
            throw new InvalidDataException($"{ContentFile} is not valid JSON: {failure.Message}", failure);
        }
        // The JSON text null deserializes to null; a file with no text at all fails above as a
        // JsonException.
        if (content is null)
            throw new InvalidDataException($"{ContentFile} is empty.");
        // Comes before the checks below, since they read app.AppId and would fail on a null app.
        content = WithoutNulls(content);
        foreach (var app in content.PromotedApps)
        {
            // The id becomes part of creative paths and tracking addresses: "com.example.app_1"
            // passes, while a '/', a space or a '-' is refused.
            if (string.IsNullOrWhiteSpace(app.AppId) || !app.AppId.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_'))
                throw new InvalidDataException($"{ContentFile}: the app id '{app.AppId}' is not a package name.");
        }
        foreach (var (kind, size) in content.CreativeSizes)
        {
            // Exactly two elements, each in range: [320, 50] passes; [320], [0, 50] and [320, 50,
            // 1] fail.
            if (size is not [> 0 and <= 2048, > 0 and <= 2048])
                throw new InvalidDataException($"{ContentFile}: the creative size of '{kind}' is not two numbers from 1 to 2048.");
        }
        return content;
    }

    /// <summary>The content with its null entries (a list, an app, a unit name, a size, a host page) skipped, each with a warning.</summary>
    private static AdServerContent WithoutNulls(AdServerContent content)
    {
        var apps = new List<PromotedApp>();
        foreach (var app in content.PromotedApps ?? Skipped<PromotedApp>("the promoted apps"))
        {
            if (app is null)
            {
                Skip("a promoted app");
                continue;
            }
            // An app whose units hold no null is kept as the same object; only the others are
            // rebuilt below.
            if (app.Units is not null && !app.Units.Contains(null!))
            {
                apps.Add(app);
                continue;
            }
            var units = new List<string>();
            foreach (var unit in app.Units ?? Skipped<string>($"the units of '{app.AppId}'"))
            {
                if (unit is null)
                    Skip($"a unit of '{app.AppId}'");
                else
                    units.Add(unit);
            }
            // Units can be set only at creation, so the app is copied. A property added to
            // PromotedApp must be copied here too, or a rebuilt app falls back to its default.
            apps.Add(new PromotedApp
            {
                AppId = app.AppId,
                AppName = app.AppName,
                AppType = app.AppType,
                StoreUrl = app.StoreUrl,
                Colour = app.Colour,
                Units = units,
                ImpressionTracking = app.ImpressionTracking,
            });
        }
        return new AdServerContent
        {
            PromotedApps = apps,
            CreativeSizes = WithoutNullValues(content.CreativeSizes, "creative size"),
            HostPages = WithoutNullValues(content.HostPages, "host page"),
        };
    }

    private static Dictionary<string, T> WithoutNullValues<T>(Dictionary<string, T>? entries, string what)
        where T : class
    {
        var kept = new Dictionary<string, T>();
        if (entries is null)
        {
            Skip($"the {what}s");
            return kept;
        }
        foreach (var (key, value) in entries)
        {
            if (value is null)
                Skip($"the {what} of '{key}'");
            else
                kept[key] = value;
        }
        return kept;
    }

    /// <summary>
    /// Stands to the right of ??, so the warning is logged only when the list is null.
    /// </summary>
    private static List<T> Skipped<T>(string what)
    {
        Skip(what);
        return [];
    }

    private static void Skip(string what) => Debug.LogWarning($"{ContentFile}: {what} is null and is skipped.");

    /// <summary>
    /// CreativeFiles asks for each of its kinds per promoted app when it is built, so a missing
    /// kind already fails at the start.
    /// </summary>
    public (int Width, int Height) SizeOf(string kind) =>
        CreativeSizes.TryGetValue(kind, out var size) ? (size[0], size[1]) : throw new InvalidDataException($"{ContentFile} has no creative size '{kind}'.");
}
