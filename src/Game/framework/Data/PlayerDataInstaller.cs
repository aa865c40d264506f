using System.Globalization;
using Kestle;

namespace Brannoc;

/// <summary>
/// Owns the saved progress record for the scene's lifetime: loads it from the preference "saveKey" when the scene
/// starts (before <see cref="Bootstrap"/>), hands it to injection, and writes it whole on every save request.
/// </summary>
/// <remarks>
/// A stored text that cannot be read is not lost: it is kept under "saveKey.unreadable." plus the UTC time, an
/// error is logged, and the game starts from a fresh record.
/// </remarks>
[ExecutionOrder(StartOrder.PlayerDataInstaller)]
public sealed class PlayerDataInstaller : Behaviour
{
    /// <summary>The preference key of the saved record.</summary>
    public const string SaveKey = "saveKey";

    /// <summary>Prefix of the key that keeps an unreadable saved text.</summary>
    public const string UnreadablePrefix = SaveKey + ".unreadable.";


    /// <summary>The loaded record; null until the installer has started.</summary>
    public PlayerData? Data { get; private set; }

    /// <summary>The record stored under "saveKey" read over a fresh one, or a fresh one when there is none or it is unreadable.</summary>
    public static PlayerData Load()
    {
        var data = new PlayerData();
        try
        {
            return SaveExtension.Override(SaveKey, data);
        }
        catch (RecordJsonException error)
        {
            var backupKey = UnreadablePrefix + WallClock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            Preferences.SetString(backupKey, Preferences.GetString(SaveKey));
            Debug.LogError($"The saved progress under \"{SaveKey}\" cannot be read ({error.Message}); it is kept under \"{backupKey}\" and the game starts from a fresh record.");
            return new PlayerData();
        }
    }

    /// <summary>Writes the whole record to "saveKey".</summary>
    public void Save()
    {
        if (Data is not null)
            SaveExtension.Save(Data, SaveKey);
    }

    // A save the frame put off is written before the record stops listening, and before a pause or quit puts the
    // preference store on the disk.
    protected override void OnDestroy() => Bootstrap.FlushSave();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            Bootstrap.FlushSave();
    }

    protected override void OnApplicationQuit() => Bootstrap.FlushSave();

    protected override void Start()
    {
        Data = Load();
        Bootstrap.AddInjection(Data);
        ListenUntilDestroyed(Bootstrap.OnSaveEvent, Save);
    }
}
