using System.Text.Json;
using System.Text.Json.Serialization;

namespace Device.Plugins.Mediation;

/// <summary>
/// How the simulated network fills and pays: fill rates (0 to 1) per ad unit, revenue ranges in US dollars, how long
/// ads run, and the ad networks whose ads it serves. Read from a JSON file of these fields (camelCase).
/// </summary>
public sealed record MediationSettings
{
    public double InterstitialFill { get; init; } = 0.9;
    public double RewardedFill { get; init; } = 0.9;
    public double BannerFill { get; init; } = 0.9;

    /// <summary>Revenue of one impression: [minimum, maximum] in US dollars.</summary>
    public double[] InterstitialRevenue { get; init; } = [0.005, 0.02];
    public double[] RewardedRevenue { get; init; } = [0.01, 0.04];
    public double[] BannerRevenue { get; init; } = [0.0005, 0.002];

    public double InterstitialSeconds { get; init; } = 5;

    /// <summary>When an interstitial may be closed.</summary>
    public double InterstitialCloseAfterSeconds { get; init; } = 3;

    public double RewardedSeconds { get; init; } = 15;

    /// <summary>The wait before a rewarded video that did not fill is loaded again.</summary>
    public double RewardedRetrySeconds { get; init; } = 10;

    /// <summary>The share of watched videos whose reward is reported after their close rather than before.</summary>
    public double RewardAfterCloseRate { get; init; } = 0.5;

    public string[] Networks { get; init; } = ["SimNetA", "SimNetB"];

    /// <summary>Placement to reward name; a placement not listed rewards "Reward".</summary>
    public Dictionary<string, string> RewardNames { get; init; } = [];

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    public static MediationSettings Load(string path)
    {
        try
        {
            var settings = JsonSerializer.Deserialize<MediationSettings>(File.ReadAllText(path), Json)
                ?? throw new InvalidDataException($"{path} holds no settings.");
            settings.Validate(path);
            return settings;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path} is not valid mediation settings: {e.Message}", e);
        }
    }

    private void Validate(string path)
    {
        foreach (var rate in (double[])[InterstitialFill, RewardedFill, BannerFill, RewardAfterCloseRate])
        {
            if (rate is < 0 or > 1 || double.IsNaN(rate))
                throw new InvalidDataException($"{path}: rates lie between 0 and 1.");
        }
        foreach (var range in (double[][])[InterstitialRevenue, RewardedRevenue, BannerRevenue])
        {
            if (range.Length != 2 || !(range[0] >= 0) || !(range[1] >= range[0]))
                throw new InvalidDataException($"{path}: a revenue is [minimum, maximum] with 0 <= minimum <= maximum.");
        }
        if (Networks.Length == 0)
            throw new InvalidDataException($"{path}: at least one network.");
        if (!(InterstitialSeconds > 0) || !(RewardedSeconds > 0) || InterstitialCloseAfterSeconds < 0 || RewardedRetrySeconds < 0)
            throw new InvalidDataException($"{path}: ad lengths are positive, waits not negative.");
    }
}
