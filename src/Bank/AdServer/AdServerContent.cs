using System.Text.Json;
using System.Text.Json.Serialization;

namespace Bank.AdServer;

/// <summary>The local ad server's designer content (content/CrossPromo/ads.json): the promoted apps and the creative sizes.</summary>
internal sealed class AdServerContent
{
    public const string ContentFile = "CrossPromo/ads.json";

    private static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = false, ReadCommentHandling = JsonCommentHandling.Skip };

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
        if (content is null)
            throw new InvalidDataException($"{ContentFile} is empty.");
        foreach (var app in content.PromotedApps)
        {
            if (string.IsNullOrWhiteSpace(app.AppId) || !app.AppId.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_'))
                throw new InvalidDataException($"{ContentFile}: the app id '{app.AppId}' is not a package name.");
        }
        foreach (var (kind, size) in content.CreativeSizes)
        {
            if (size is not [> 0 and <= 2048, > 0 and <= 2048])
                throw new InvalidDataException($"{ContentFile}: the creative size of '{kind}' is not two numbers from 1 to 2048.");
        }
        return content;
    }

    public (int Width, int Height) SizeOf(string kind) =>
        CreativeSizes.TryGetValue(kind, out var size) ? (size[0], size[1]) : throw new InvalidDataException($"{ContentFile} has no creative size '{kind}'.");
}
