/*
 * Checks how the player record is turned into text, stored under its save key and read back. Most
 * tests start a scene through StartAndSave, change the live record it returns and ask for another
 * save. A save asked for inside a frame is put off, and the tests pin down what makes it happen:
 * the store's write falling due, the text being read, a pause, a quit, a purchase grant or a
 * restart. Where the timing matters, the store gets a clock of its own and SavedOnDisk reads the
 * file through a second store. The remaining tests cover partial or unreadable texts and the
 * defaults.
 */
using Brannoc;
using Game.Tests.Support;
using Kestle;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Framework.Data;

public sealed class PlayerDataSaveTests : GameTest
{
    /// <summary>
    /// The start time in UTC ticks with the top bit set, which is how .NET's binary form of a
    /// DateTime marks local time. The set bit makes the signed number negative, hence the unchecked
    /// cast and the minus sign a test looks for.
    /// </summary>
    private static readonly string PackedStart =
        unchecked((long)((ulong)StartDate.UtcTicks | (1UL << 63))).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The full text of an untouched record, with fields in their saved order. Adding, renaming or
    /// moving a field, or changing a default, breaks the comparison.
    /// </summary>
    private static string FreshText =>
        "{\"SoundEnabled\":true,\"MusicEnabled\":true,\"HapticsEnabled\":true,\"CurrentBank\":0,\"CurrentBankStage\":0," +
        "\"CurrentPrestigeMoney\":0,\"CurrentSkin\":0,\"ClientCapacity\":0,\"ExtraSafety\":1,\"BonusRoomFreeUses\":1," +
        "\"InterstitialsType\":0,\"InterstitialsConsumed\":0,\"IsReviewCompleted\":false,\"IsFirstLaunchDone\":false," +
        "\"IsPausedWithoutInternet\":false,\"IsNoAdsEnabled\":false,\"IsNoRvsEnabled\":false,\"IsFreeVipsEnabled\":false," +
        "\"IsNoSecurityDrops\":false,\"IsNoMoreRobberyCameraChange\":false,\"IsRichGuyPurchased\":false," +
        "\"IsBusinessGuyPurchased\":false,\"TutorialStage\":0,\"TutorialCompleted\":false,\"TutorialVersion\":\"\"," +
        "\"missionIndex\":0,\"missionCount\":0,\"IsUpgradesMigrated\":false,\"NextCollectionTime\":\"" + PackedStart + "\"," +
        "\"ItemData\":[0,0,0,0,0],\"StorageData\":[],\"StorageExtraLevels\":[],\"UpgradeData\":[],\"StackData\":[]," +
        "\"SkinsList\":[],\"BoostsList\":[],\"PersistentPurchasesList\":[],\"GrantedPurchaseTokens\":[]}";

    /// <summary>
    /// Saves once so that the preferences hold a complete record, then returns the system's live
    /// one; changes made to it are picked up by the next save. A test that wants its own store
    /// clock must open that store first.
    /// </summary>
    private PlayerData StartAndSave()
    {
        var scene = new TestScene();
        scene.State(EGamestate.Loading, typeof(SystemA));
        scene.Start(Engine);
        Bootstrap.SaveGame();
        return Bootstrap.GetSystem<SystemA>().Player;
    }

    [Fact]
    public void AFreshRecordIsSavedInTheExactCompactFormat()
    {
        StartAndSave();

        Assert.Equal(FreshText, Preferences.GetString(PlayerDataInstaller.SaveKey));
        Assert.StartsWith("-", PackedStart);
    }

    [Fact]
    public void TheRecordHasItsThirtyEightFieldsInSavedOrder()
    {
        var names = typeof(PlayerData).GetFields().Select(f => f.Name).ToArray();

        // Reflection lists the fields of the class, so a new field fails here until its place in
        // the saved text has been considered.
        Assert.Equal(38, names.Length);
        Assert.Equal("SoundEnabled", names[0]);
        Assert.Equal("GrantedPurchaseTokens", names[^1]);
    }

    [Fact]
    public void ASavedRecordLoadsBackWithEveryField()
    {
        var player = StartAndSave();
        player.CurrentBank = 2;
        player.TutorialVersion = "v3";
        player.ItemData[0] = 1500;
        player.UpgradeData.AddRange([1, 4, 0]);
        player.SkinsList.Add(new SkinData { AdsWatched = 2, IsUnlocked = true });
        player.BoostsList.Add(new BoostData { Activations = 5 });
        player.PersistentPurchasesList.Add(new PersistentPurchaseData { IsPurchased = true });
        player.NextCollectionTime = PackedDateTime.ToText(new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Local));
        Bootstrap.SaveGame();
        var saved = Preferences.GetString(PlayerDataInstaller.SaveKey);

        // Loading creates a separate record from the stored text. Turning it back into text and
        // comparing covers all fields at once, including those left at their defaults.
        var loaded = PlayerDataInstaller.Load();

        Assert.Equal(saved, RecordJson.ToJson(loaded));
        Assert.Contains("\"SkinsList\":[{\"AdsWatched\":2,\"IsUnlocked\":true}]", saved);
        Assert.True(PackedDateTime.TryParse(loaded.NextCollectionTime, out var next));
        // DateTime equality compares ticks and ignores the kind, so this shows that the local
        // clock time came back without a time zone shift.
        Assert.Equal(new DateTime(2030, 1, 2, 3, 4, 5), next);
    }

    [Fact]
    public void StackEntriesAreWrittenAsEngineReferences()
    {
        var player = StartAndSave();
        var cash = new ScriptableItem();
        // The same item is added twice to show that equal entries aren't merged: two references
        // with the same instance ID are written.
        player.StackData.AddRange([cash, cash]);
        Bootstrap.SaveGame();

        var id = cash.GetInstanceID();
        Assert.Contains($"\"StackData\":[{{\"instanceID\":{id}}},{{\"instanceID\":{id}}}]", Preferences.GetString(PlayerDataInstaller.SaveKey));
    }

    // A store on a clock of the test's own, so its background write falls due when the test says.
    private FakeTimeProvider OpenStoreOnOwnClock()
    {
        var storeTime = new FakeTimeProvider(StartDate);
        // Reopens the same directory, so the save file stays in its usual place while the delay
        // before a background write now runs on the returned clock and stands still until a test
        // advances it.
        Preferences.Open(Path.GetDirectoryName(Preferences.Store.FilePath)!, new PreferenceStoreOptions { TimeProvider = storeTime });
        return storeTime;
    }

    // What reached the disk: a second store reads the file as the next start would.
    private static string SavedOnDisk()
    {
        var file = Preferences.Store.FilePath;
        // Asking Preferences instead would not do, because reading the key there first writes a
        // record that is still owed.
        using var reread = new PreferenceStore(Path.GetDirectoryName(file)!, new PreferenceStoreOptions { FileName = Path.GetFileName(file) });
        return reread.GetString(PlayerDataInstaller.SaveKey);
    }

    [Fact]
    public void SavesAskedForInFramesWriteTheRecordOnceWhenTheWriteFallsDueOrTheTextIsRead()
    {
        var storeTime = OpenStoreOnOwnClock();
        var player = StartAndSave();
        var writes = 0;
        // Added after the first save, so the count covers just the saves the test asks for.
        Bootstrap.OnSaveEvent.Add(() => writes++);
        Engine.Post(() =>
        {
            player.CurrentBank = 4;
            Bootstrap.SaveGame();
            Bootstrap.SaveGame();
        });
        Engine.Step();
        Engine.Post(() =>
        {
            player.CurrentSkin = 2;
            Bootstrap.SaveGame();
        });
        Engine.StepFrames(3);
        // Three saves over two frames have not written the record yet; they are gathered into one
        // write.
        Assert.Equal(0, writes);

        // After 0.25 s the write is due, but the count stays at 0 because the record waits for the
        // next frame. The step supplies that frame, and advancing by zero moves no time but lets
        // timers that are already due run.
        storeTime.Advance(TimeSpan.FromSeconds(0.25));
        Assert.Equal(0, writes);
        Engine.Step();
        storeTime.Advance(TimeSpan.Zero);
        Assert.Equal(1, writes);
        var onDisk = SavedOnDisk();
        // The single write carries the changes of both frames, so it used the record's state at
        // writing time, not at the first request.
        Assert.Contains("\"CurrentBank\":4", onDisk);
        Assert.Contains("\"CurrentSkin\":2", onDisk);

        Engine.Post(() =>
        {
            player.CurrentBank = 6;
            Bootstrap.SaveGame();
        });
        Engine.StepFrames(2);
        // Reading the text settles the owed save at once, without any time passing on the store's
        // clock.
        Assert.Contains("\"CurrentBank\":6", Preferences.GetString(PlayerDataInstaller.SaveKey));
        Engine.StepFrames(2);
        storeTime.Advance(TimeSpan.FromSeconds(1));
        // The read accounts for the second write. A further second on the clock adds no third one,
        // so the request was not left pending.
        Assert.Equal(2, writes);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("quit")]
    public void ASaveOwedToTheStoreIsOnDiskWithTheNewestStateWhenAPauseOrQuitOvertakesIt(string overtaking)
    {
        OpenStoreOnOwnClock();
        var player = StartAndSave();
        Engine.Post(() =>
        {
            player.CurrentBank = 5;
            Bootstrap.SaveGame();
        });
        Engine.Step();
        Engine.Post(() =>
        {
            player.CurrentSkin = 3;
            Bootstrap.SaveGame();
        });
        Engine.Step();
        // Confirms that the save is still owed. Without this check the test could pass because an
        // ordinary write had already happened.
        Assert.DoesNotContain("\"CurrentBank\":5", SavedOnDisk());

        if (overtaking == "pause")
            Engine.Pause(true);
        else
            Engine.Quit();

        var onDisk = SavedOnDisk();
        Assert.Contains("\"CurrentBank\":5", onDisk);
        Assert.Contains("\"CurrentSkin\":3", onDisk);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("grant")]
    [InlineData("restart")]
    public void ASavePutOffInTheFrameIsWrittenBeforeThePreferencesGoToDiskOrTheRecordStopsListening(string next)
    {
        var player = StartAndSave();
        Engine.Post(() =>
        {
            player.CurrentBank = 5;
            // The grant branch doesn't call SaveGame, so the bank number found on disk shows that
            // the grant itself saves the whole record, not just the granted change.
            if (next == "grant")
                Assert.True(ConsumableGrants.TryGrant(player, "token-1", static record => record.CurrentSkin = 3));
            else
                Bootstrap.SaveGame();
            // Both calls run in the same frame as the put-off save, before that frame could have
            // written it.
            if (next == "pause")
                Engine.Pause(true);
            else if (next == "restart")
                Bootstrap.GameRestart(0);
        });

        Engine.Step();
        // Further frames let the restart go through, after which the old record no longer answers
        // saves.
        if (next == "restart")
            Engine.StepFrames(2);

        // What reached the disk: a second store reads the file as the next start would.
        var file = Preferences.Store.FilePath;
        using var reread = new PreferenceStore(Path.GetDirectoryName(file)!, new PreferenceStoreOptions { FileName = Path.GetFileName(file) });
        // For a restart the claim is that the preferences hold the record; for the other two it
        // must have reached the file, so the second store is asked.
        var onDisk = next == "restart" ? Preferences.GetString(PlayerDataInstaller.SaveKey) : reread.GetString(PlayerDataInstaller.SaveKey);
        Assert.Contains("\"CurrentBank\":5", onDisk);
    }

    /// <summary>
    /// A stored array replaces the default one whole: three items stay three and aren't filled up
    /// to five. Fields the text lacks keep their defaults, such as 1 for the free uses, and unknown
    /// fields are skipped.
    /// </summary>
    [Theory]
    [InlineData("{\"ItemData\":[7,8,9]}", "ItemData", "[7,8,9]")]
    [InlineData("{\"CurrentBank\":4}", "BonusRoomFreeUses", "1")]
    [InlineData("{\"CurrentBank\":4}", "ItemData", "[0,0,0,0,0]")]
    [InlineData("{\"CurrentBank\":4,\"FieldOfALaterVersion\":true}", "CurrentBank", "4")]
    public void AStoredTextReplacesWhatItGivesAndKeepsTheDefaultsOfWhatItLacks(string stored, string field, string expected)
    {
        Preferences.SetString(PlayerDataInstaller.SaveKey, stored);

        var text = RecordJson.ToJson(PlayerDataInstaller.Load());

        Assert.Contains($"\"{field}\":{expected}", text);
    }

    /// <summary>
    /// Three ways to fail: text that breaks off, valid JSON that isn't an object, and a field
    /// holding the wrong type of value.
    /// </summary>
    [Theory]
    [InlineData("{\"CurrentBank\":")]
    [InlineData("[1,2]")]
    [InlineData("{\"CurrentBank\":\"two\"}")]
    public void AnUnreadableTextIsKeptAsideAndTheGameStartsFromDefaults(string stored)
    {
        Preferences.SetString(PlayerDataInstaller.SaveKey, stored);

        var player = StartAndSave();

        Assert.Equal(0, player.CurrentBank);
        Assert.Equal(FreshText, Preferences.GetString(PlayerDataInstaller.SaveKey));
        // The old text is moved to a key ending in a UTC time stamp, which the test clock makes
        // predictable, so the save under the normal key doesn't destroy it.
        Assert.Equal(stored, Preferences.GetString("saveKey.unreadable.20240517T093000Z"));
        var error = Assert.Single(Log.Messages(LogSeverity.Error));
        Assert.Contains("saveKey.unreadable.20240517T093000Z", error);
    }

    [Fact]
    public void AFreshRecordHasTheDocumentedDefaults()
    {
        var player = new PlayerData();

        Assert.True(player.SoundEnabled && player.MusicEnabled && player.HapticsEnabled);
        Assert.Equal((1, 1), (player.ExtraSafety, player.BonusRoomFreeUses));
        Assert.Equal([0, 0, 0, 0, 0], player.ItemData);
        Assert.True(PackedDateTime.TryParse(player.NextCollectionTime, out var next));
        Assert.Equal(DateTimeKind.Local, next.Kind);
        // The default collection time is the clock's start time kept as local time, so it is
        // converted to UTC before the comparison to give the same result in any time zone.
        Assert.Equal(StartDate.UtcDateTime, next.ToUniversalTime());
    }

    [Fact]
    public void TheRuntimeRecordHasItsNonZeroDefaults()
    {
        var game = new GameData();

        Assert.Equal((1f, 60f), (game.IncomeModifier, game.InterstitialCooldown));
        Assert.True(game.IsMinigamesEnabled && game.IsShowingMinigameInterstitial);
        // Whether boosts are active follows from the list of active boosts: false while it is
        // empty, true once one is added.
        Assert.False(game.IsBoostsActive());
        game.ActiveBoosts.Add(EBoostType.SuperSpeed);
        Assert.True(game.IsBoostsActive());
    }
}
