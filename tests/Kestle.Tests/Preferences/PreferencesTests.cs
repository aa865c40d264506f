using Kestle.Tests.Support;

namespace Kestle.Tests.Preferences;

public sealed class PreferencesTests : IDisposable
{
    private readonly TemporaryFolder folder = new();

    public void Dispose()
    {
        Kestle.Preferences.Close();
        folder.Dispose();
    }

    [Fact]
    public void UsingPreferencesBeforeOpeningThemSaysWhatToDo()
    {
        var error = Assert.Throws<InvalidOperationException>(() => Kestle.Preferences.GetInt("a"));
        Assert.Contains("Preferences.Open", error.Message);
    }

    [Fact]
    public void TheFacadeForwardsToTheOpenStoreAndClosingSavesIt()
    {
        var store = Kestle.Preferences.Open(folder.Path);
        Kestle.Preferences.SetInt("event_game_first_launch_tracked", 1);
        Assert.Equal(1, store.GetInt("event_game_first_launch_tracked"));

        Kestle.Preferences.Close();
        Assert.False(Kestle.Preferences.IsOpen);
        Kestle.Preferences.SaveIfOpen();

        Kestle.Preferences.Open(folder.Path);
        Assert.Equal(1, Kestle.Preferences.GetInt("event_game_first_launch_tracked"));
    }

    [Fact]
    public void ARecordSavedIntoThePreferencesIsItsJsonTextAgainAfterEveryChange()
    {
        Kestle.Preferences.Open(folder.Path);
        var record = new Kestle.Tests.Serialization.SaveRecord();
        for (var zeta = 3; zeta < 6; zeta++)
        {
            record.Zeta = zeta;
            RecordJson.ToPreferences("saveKey", record);
            Assert.Equal(RecordJson.ToJson(record), Kestle.Preferences.GetString("saveKey"));
        }
        Kestle.Preferences.Close();

        Kestle.Preferences.Open(folder.Path);
        Assert.Equal(5, RecordJson.FromJson<Kestle.Tests.Serialization.SaveRecord>(Kestle.Preferences.GetString("saveKey")).Zeta);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PausingOrQuittingTheEngineWritesThePreferencesAtOnce(bool pause)
    {
        var store = Kestle.Preferences.Open(folder.Path, new PreferenceStoreOptions { WriteDelay = TimeSpan.FromHours(1) });
        using var engine = new Engine(new SimulatedClock());
        new GameObject("Saver").AddComponent<SaverOnLeave>();
        Kestle.Preferences.SetString("saveKey", "{}");
        Assert.False(File.Exists(store.FilePath));

        if (pause)
            engine.Pause(true);
        else
            engine.Quit();

        var text = File.ReadAllText(store.FilePath);
        Assert.Contains("saveKey", text);
        Assert.Contains("written on leaving", text);
    }

    /// <summary>Writes a preference when the application pauses or quits.</summary>
    private sealed class SaverOnLeave : Behaviour
    {
        protected override void OnApplicationPause(bool paused) => Kestle.Preferences.SetInt("written on leaving", 1);

        protected override void OnApplicationQuit() => Kestle.Preferences.SetInt("written on leaving", 1);
    }
}
