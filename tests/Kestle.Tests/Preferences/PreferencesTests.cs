/*
 * Exercises the static Kestle.Preferences facade over a store file in a temporary folder that
 * belongs to the running test. Tests open the folder, change values through the facade or
 * RecordJson.ToPreferences, and then read them back from memory, after a close and reopen, or
 * straight from the file. The open store is shared static state, so Dispose closes it after a test
 * and the next one starts with nothing open.
 */
using System.Numerics;
using Kestle.Tests.Serialization;
using Kestle.Tests.Support;

namespace Kestle.Tests.Preferences;

public sealed class PreferencesTests : IDisposable
{
    private readonly TemporaryFolder folder = new();

    public void Dispose()
    {
        // Closing writes the store into the folder, so it has to come before the folder is
        // deleted.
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
        // With nothing open this must do nothing, whereas GetInt throws in the same state.
        Kestle.Preferences.SaveIfOpen();

        Kestle.Preferences.Open(folder.Path);
        Assert.Equal(1, Kestle.Preferences.GetInt("event_game_first_launch_tracked"));
    }

    [Fact]
    public void OpeningTheOpenFolderAgainKeepsItsUnsavedChanges()
    {
        Kestle.Preferences.Open(folder.Path);
        Kestle.Preferences.SetInt("coins", 5);

        // A reload from disk here would lose coins, which has not been saved yet. The same store
        // must stay in use, so that the later close writes both coins and gems.
        Kestle.Preferences.Open(folder.Path);
        Assert.Equal(5, Kestle.Preferences.GetInt("coins"));
        Kestle.Preferences.SetInt("gems", 2);
        Kestle.Preferences.Close();

        Kestle.Preferences.Open(folder.Path);
        Assert.Equal((5, 2), (Kestle.Preferences.GetInt("coins"), Kestle.Preferences.GetInt("gems")));
    }

    [Fact]
    public void ARecordSavedIntoThePreferencesIsItsJsonTextAgainAfterEveryChange()
    {
        Kestle.Preferences.Open(folder.Path);
        var record = new Kestle.Tests.Serialization.SaveRecord();
        // Zeta takes the values 3, 4 and 5, each overwriting the same key, so the 5 read after
        // reopening shows that the last write reached the disk.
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

    [Fact]
    public void ARecordSavedAgainAndAgainIsItsWholeTextAfterEveryKindOfChange()
    {
        // The saves keep each field's text and write again only what changed: every change the writer sees must show.
        Kestle.Preferences.Open(folder.Path);
        using var engine = new Engine(new SimulatedClock());
        var record = new AllTypes { Skin = new SkinRecord() };
        var saved = new SaveRecord();
        var item = new ItemDefinition();
        saved.Stack.Add(item);
        // The changes build on each other and their order matters: Array[1] needs the array
        // assigned just before it, Nested[0][0] needs the list just added, and AdsWatched needs
        // Skin before it is set to null. Several are easy to miss when comparing old and new
        // values: -0f equals 0f, NaN never equals itself, and "aaa" becomes "aAA" with the same
        // length. The empty first action covers the first write of untouched records.
        Action[] changes =
        [
            () => { },
            () => record.I32 = 7,
            () => record.U64 = ulong.MaxValue,
            () => record.Single = -0f,
            () => record.Double = double.NaN,
            () => record.Letter = 'x',
            () => record.Text = new string('a', 3),
            () => record.Text = "a" + "aa".ToUpperInvariant(),
            () => record.Kind = Kind.Cash,
            () => record.V3 = new Vector3(-0f, 1, 2),
            () => record.Pose.Rotation = new Quaternion(0, 0, 0.5f, 1),
            () => record.Array = [1, 2],
            () => record.Array[1] = 3,
            () => record.Nested.Add([4]),
            () => record.Nested[0][0] = 5,
            () => record.Skin!.AdsWatched = 2,
            () => record.Skin = null,
            () => record.Skin = new SkinRecord { IsUnlocked = true },
            () => saved.Zeta = 9,
            () => saved.ItemData[4] = 1,
            () => saved.Skins.Add(new SkinRecord()),
            () => saved.Skins[0].IsUnlocked = true,
            () => saved.Skins.RemoveAt(0),
            () => EngineObject.DestroyImmediate(item),
            () => saved.Stack.Add(null),
        ];

        foreach (var change in changes)
        {
            change();
            // Both records are saved after each change, so the one that did not change is also
            // checked for still giving its full text.
            RecordJson.ToPreferences("all", record);
            RecordJson.ToPreferences("saveKey", saved);
            Assert.Equal(RecordJson.ToJson(record), Kestle.Preferences.GetString("all"));
            Assert.Equal(RecordJson.ToJson(saved), Kestle.Preferences.GetString("saveKey"));
        }

        // Another record type under the same key, a refused record, then the first again.
        RecordJson.ToPreferences("all", saved);
        Assert.Equal(RecordJson.ToJson(saved), Kestle.Preferences.GetString("all"));
        // The refused Node must not disturb what is remembered for this key. The next save of the
        // first record, with I32 going from 7 to 8, has to give its complete text again.
        Assert.Throws<RecordJsonException>(() => RecordJson.ToPreferences("all", new Node()));
        record.I32 = 8;
        RecordJson.ToPreferences("all", record);
        Assert.Equal(RecordJson.ToJson(record), Kestle.Preferences.GetString("all"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PausingOrQuittingTheEngineWritesThePreferencesAtOnce(bool pause)
    {
        // A delay of one hour keeps the timed write out of the test, so a file that appears can
        // only come from the pause or the quit.
        var store = Kestle.Preferences.Open(folder.Path, new PreferenceStoreOptions { WriteDelay = TimeSpan.FromHours(1) });
        using var engine = new Engine(new SimulatedClock());
        new GameObject("Saver").AddComponent<SaverOnLeave>();
        Kestle.Preferences.SetString("saveKey", "{}");
        Assert.False(File.Exists(store.FilePath));

        if (pause)
            engine.Pause(true);
        else
            engine.Quit();

        // The file is read while the store is still open, so closing cannot have written it.
        // Finding the component's key as well proves that the write comes after the pause and quit
        // callbacks, not before them.
        var text = File.ReadAllText(store.FilePath);
        Assert.Contains("saveKey", text);
        Assert.Contains("written on leaving", text);
    }

    /// <summary>Writes a preference when the application pauses or quits.</summary>
    private sealed class SaverOnLeave : Behaviour
    {
        /// <summary>
        /// Both callbacks set the same key, so one assertion serves both cases of the theory.
        /// </summary>
        protected override void OnApplicationPause(bool paused) => Kestle.Preferences.SetInt("written on leaving", 1);

        protected override void OnApplicationQuit() => Kestle.Preferences.SetInt("written on leaving", 1);
    }
}
