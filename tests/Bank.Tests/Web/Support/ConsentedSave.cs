using System.Text.Json;
using Brannoc;

namespace Bank.Tests.Web.Support;

/// <summary>A data folder's preferences for a returning player: the consent already given, and a saved game if any; and the game saved there.</summary>
public static class ConsentedSave
{
    /// <param name="game">The saved record's fields, as an anonymous object; null for a player with no save yet.</param>
    /// <param name="advertisingIdentifier">Whether the advertising identifier may be used too (ads are then personalised).</param>
    public static void Write(string folder, object? game, bool advertisingIdentifier = false)
    {
        var values = new Dictionary<string, object>
        {
            ["consent_status_Analytics"] = new { @int = 1 },
            ["consent_status_Over16YearsOld"] = new { @int = 1 },
            ["consent_status_PrivacyPolicy"] = new { @int = 1 },
            ["consent_status_Profiling"] = new { @int = 1 },
        };
        if (game is not null)
            values[PlayerDataInstaller.SaveKey] = new { @string = JsonSerializer.Serialize(game) };
        if (advertisingIdentifier)
            values["consent_status_AdvertisingIdentifier"] = new { @int = 1 };
        File.WriteAllText(Path.Combine(folder, "preferences.json"), JsonSerializer.Serialize(new { version = 1, values }));
    }

    /// <summary>The saved record's fields in the folder's preferences; undefined where none was saved.</summary>
    public static JsonElement Read(string folder)
    {
        using var preferences = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "preferences.json")));
        if (!preferences.RootElement.GetProperty("values").TryGetProperty(PlayerDataInstaller.SaveKey, out var save))
            return default;
        using var game = JsonDocument.Parse(save.GetProperty("string").GetString()!);
        return game.RootElement.Clone();
    }
}
