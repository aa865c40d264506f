/*
 * Exercises PreferenceStore through its public calls and the bytes it leaves on disk: typed
 * values, delayed writes, replacement of the file, recovery from damage, and texts that are owed
 * and made only when needed. Each test has its own temporary folder and a fake clock, so a
 * background write falls due only when the test advances the time. Opening a second store on the
 * same folder stands for a restart, and the captured log shows whether loading or writing
 * complained.
 */
using System.Text;
using Kestle.Tests.Support;
using Microsoft.Extensions.Time.Testing;

namespace Kestle.Tests.Preferences;

public sealed class PreferenceStoreTests : IDisposable
{
    private static readonly TimeSpan delay = TimeSpan.FromSeconds(0.25);

    private readonly TemporaryFolder folder = new();
    /// <summary>
    /// The date matters: it becomes the suffix 20240506T070809Z of files moved aside as damaged.
    /// </summary>
    private readonly FakeTimeProvider time = new(new DateTimeOffset(2024, 5, 6, 7, 8, 9, TimeSpan.Zero));
    private readonly LogCapture log;

    public PreferenceStoreTests()
    {
        // Switches off the default output before the capture starts; Dispose ends the capture and
        // resets Debug, which is shared static state.
        Debug.DefaultSink = null;
        log = Debug.Capture();
    }

    public void Dispose()
    {
        log.Dispose();
        Debug.Reset();
        folder.Dispose();
    }

    private PreferenceStore Open(string? path = null) =>
        new(path ?? folder.Path, new PreferenceStoreOptions { WriteDelay = delay, TimeProvider = time });

    private string FileText(PreferenceStore store) => File.ReadAllText(store.FilePath);

    [Fact]
    public void EachKindIsKeptApartAndAReadOfAnotherKindGivesTheDefault()
    {
        using (var store = Open())
        {
            store.SetInt("count", 3);
            store.SetFloat("volume", 0.1f);
            store.SetString("name", "Zoë");
            // A key holds one value of one kind, so this replaces the number 3, and the next call
            // replaces the text again. That is why reading "count" as a string gives the default
            // below.
            store.SetString("count", "replaced by text");
            store.SetInt("count", -7);
        }

        using var reopened = Open();
        Assert.Equal((-7, 0.1f, "Zoë"), (reopened.GetInt("count"), reopened.GetFloat("volume"), reopened.GetString("name")));
        Assert.Equal(5, reopened.GetInt("name", 5));
        Assert.Equal("none", reopened.GetString("count", "none"));
        Assert.Equal(2.5f, reopened.GetFloat("count", 2.5f));
        Assert.Equal(9, reopened.GetInt("missing", 9));
        Assert.True(reopened.HasKey("name"));
        Assert.False(reopened.HasKey("missing"));
    }

    [Fact]
    public void ExtremeValuesSurviveReopening()
    {
        var json = "{\"a\":[1,2],\"b\":\"x\\\"y\"}";
        using (var store = Open())
        {
            store.SetInt("min", int.MinValue);
            // JSON has no number for NaN or the infinities, so these values test a form of their
            // own in the file.
            store.SetFloat("nan", float.NaN);
            store.SetFloat("-inf", float.NegativeInfinity);
            store.SetFloat("tiny", float.Epsilon);
            store.SetString("saveKey", json);
            store.SetString("", "empty key");
            store.SetString("ключ \n\t\u0001", new string('x', 100_000));
            // A name cut in the middle of an emoji, and a key that is one half of a pair.
            store.SetString("cut", "ab\ud83d");
            // UTF-8 has no encoding for half a surrogate pair, so plain encoding would lose these
            // characters; key and value must come back unit for unit.
            store.SetString("\udc00", "\udc00\ud83d\ude00\ud800");
        }

        using var reopened = Open();
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("-inf"));
        Assert.Equal(float.Epsilon, reopened.GetFloat("tiny"));
        Assert.Equal(json, reopened.GetString("saveKey"));
        Assert.Equal("empty key", reopened.GetString(""));
        Assert.Equal(100_000, reopened.GetString("ключ \n\t\u0001").Length);
        Assert.Equal("ab\ud83d", reopened.GetString("cut"));
        Assert.Equal("\udc00\ud83d\ude00\ud800", reopened.GetString("\udc00"));
        // A file the store could not read back would have been logged as damaged.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void ChangesAreWrittenOnceInTheBackgroundWithinTheWriteDelay()
    {
        using var store = Open();
        for (var i = 0; i < 100; i++)
            store.SetInt($"k{i}", i);
        Assert.False(File.Exists(store.FilePath));

        time.Advance(delay - TimeSpan.FromMilliseconds(1));
        Assert.Equal(0, store.WriteCount);
        // Set 1 ms before the write is due, and still part of it: the delay runs from the first
        // unwritten change and is not restarted by later ones.
        store.SetInt("late", 1);
        time.Advance(TimeSpan.FromMilliseconds(1));

        Assert.Equal(1, store.WriteCount);
        Assert.Contains("\"k99\":{\"int\":99}", FileText(store));
        Assert.Contains("\"late\":{\"int\":1}", FileText(store));

        // Time alone causes no write once nothing is pending.
        time.Advance(delay * 4);
        Assert.Equal(1, store.WriteCount);
        store.DeleteKey("late");
        time.Advance(delay);
        Assert.Equal(2, store.WriteCount);
        Assert.DoesNotContain("late", FileText(store));
    }

    [Fact]
    public void SettingAnUnchangedValueWritesNothing()
    {
        using var store = Open();
        store.SetInt("a", 1);
        store.Save();
        store.SetInt("a", 1);
        store.DeleteKey("missing");
        time.Advance(delay);
        // The one write is the explicit Save; setting the same value and deleting an absent key do
        // not count as changes.
        Assert.Equal(1, store.WriteCount);
    }

    [Fact]
    public void ATextSetFromCharactersReadsAsAStringIsWrittenOnlyWhenItChangesAndSurvivesReopening()
    {
        var json = "{\"money\":12,\"name\":\"Zoë \\\"q\\\"\"}";
        using (var store = Open())
        {
            store.SetString("save", json);
            store.Save();
            // The same characters as the stored string change nothing; so do those of the buffer.
            Assert.False(store.SetText("save", json.AsSpan()));
            Assert.True(store.SetText("save", "{\"money\":1234567}"));
            // A shorter text after a longer one must leave nothing of the longer one's tail
            // behind.
            Assert.True(store.SetText("save", "{}"));
            Assert.False(store.SetText("save", new[] { '{', '}' }));
            Assert.Equal("{}", store.GetString("save"));
            store.Save();
            // Two saves, two writes: the longer text in between was replaced before it was ever
            // due.
            Assert.Equal(2, store.WriteCount);
            store.SetText("save", json.AsSpan());
            // Repeated reads return the same string object, so the characters are turned into a
            // string once and not on each read.
            Assert.Same(store.GetString("save"), store.GetString("save"));
            store.SetInt("other", 1);
            store.SetText("other", "now a text");
            // The text has taken over the key from the number, so reading it as an int gives the
            // default.
            Assert.Equal(0, store.GetInt("other"));
        }

        using var reopened = Open();
        Assert.Equal((json, "now a text"), (reopened.GetString("save"), reopened.GetString("other")));
    }

    [Fact]
    public void SaveAndDisposeWriteAtOnce()
    {
        var store = Open();
        store.SetString("a", "1");
        Assert.True(store.Save());
        Assert.Contains("\"a\":{\"string\":\"1\"}", FileText(store));

        store.DeleteAll();
        store.Dispose();
        // Dispose writes the pending removal without waiting for the delay, and an empty store is
        // still a complete document.
        Assert.Equal("{\"version\":1,\"values\":{}}", FileText(store));
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("b", 1));
    }

    [Fact]
    public void AWriteInterruptedAtAnyByteLeavesThePreviousContent()
    {
        using (var before = Open())
        {
            before.SetInt("coins", 100);
            before.SetString("saveKey", "{\"CurrentBank\":1}");
        }
        var previous = File.ReadAllBytes(Path.Combine(folder.Path, "preferences.json"));

        // The bytes the next write would produce.
        using var other = new TemporaryFolder();
        using (var after = Open(other.Path))
        {
            after.SetInt("coins", 250);
            after.SetString("saveKey", "{\"CurrentBank\":2,\"ItemData\":[1,2,3]}");
        }
        var next = File.ReadAllBytes(Path.Combine(other.Path, "preferences.json"));

        var temporary = Path.Combine(folder.Path, "preferences.json.tmp");
        // Runs from an empty temporary file up to a complete one. Even the complete one is
        // ignored, since a write counts only once the file has been renamed into place.
        for (var length = 0; length <= next.Length; length++)
        {
            File.WriteAllBytes(temporary, next[..length]);
            using var reopened = Open();
            Assert.Equal(100, reopened.GetInt("coins"));
            // Opening the store removes the leftover.
            Assert.False(File.Exists(temporary));
        }
        Assert.Equal(previous, File.ReadAllBytes(Path.Combine(folder.Path, "preferences.json")));
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The background writer itself: a reader holding the file open before a write keeps seeing the previous
    /// content whole, because the new content arrives as another file renamed over it, never written into it.
    /// </summary>
    [Fact]
    public void TheBackgroundWriterReplacesTheFileWholeInsteadOfWritingIntoIt()
    {
        using var store = Open();
        store.SetString("saveKey", "{\"CurrentBank\":1}");
        store.Save();
        var previous = File.ReadAllBytes(store.FilePath);
        // Sharing for delete is what allows the file to be replaced on Windows while this reader
        // holds it.
        using var heldOpen = new FileStream(store.FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        store.SetString("saveKey", "{\"CurrentBank\":2,\"ItemData\":[1,2,3]}");
        var writes = store.WriteCount;
        time.Advance(delay);

        Assert.Equal(writes + 1, store.WriteCount);
        using var seen = new MemoryStream();
        heldOpen.CopyTo(seen);
        // The open handle still reads the old file, while a fresh read by path, below, finds the
        // new one.
        Assert.Equal(previous, seen.ToArray());
        Assert.Contains("ItemData", FileText(store));
        Assert.False(File.Exists(store.TemporaryFilePath));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void ATemporaryFileWithoutAStoreIsNotTakenAsTheStore()
    {
        // The content is a valid store, so it is ignored for its name and not for being
        // unreadable.
        var temporary = folder.Write("preferences.json.tmp", "{\"version\":1,\"values\":{\"a\":{\"int\":1}}}");
        using var store = Open();
        Assert.False(store.HasKey("a"));
        Assert.False(File.Exists(temporary));
    }

    /// <summary>
    /// Damage here includes documents that parse but break the format: an unknown or missing
    /// version, a value with no kind or two, a repeated key, 2147483648 as one above the largest
    /// int, and 1e39 beyond the range of a float.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"int\":1}}")]
    [InlineData("{\"version\":2,\"values\":{}}")]
    [InlineData("{\"values\":{}}")]
    [InlineData("{\"version\":1}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"int\":\"5\"}}}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"int\":1.5}}}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"int\":2147483648}}}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"float\":1e39}}}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"string\":null}}}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"int\":1,\"float\":2}}}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{}}}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":5}}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"int\":1},\"a\":{\"int\":2}}}")]
    public void ADamagedFileIsMovedAsideWithALoggedErrorAndTheStoreStartsEmpty(string content)
    {
        var path = folder.Write("preferences.json", content);
        var original = File.ReadAllBytes(path);

        using var store = Open();

        // Several rows hold a readable "a", yet nothing is salvaged: one bad entry rejects the
        // whole file.
        Assert.False(store.HasKey("a"));
        var aside = Path.Combine(folder.Path, "preferences.json.damaged-20240506T070809Z");
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.False(File.Exists(path));
        var error = Assert.Single(log.Entries);
        Assert.Equal(LogSeverity.Error, error.Severity);
        Assert.Contains("preferences.json is damaged", error.Message);
        Assert.Contains(aside, error.Message);

        store.SetInt("fresh", 1);
        store.Save();
        // Saving creates a new preferences.json and leaves the copy moved aside as it was.
        Assert.Equal(original, File.ReadAllBytes(aside));
    }

    [Fact]
    public void ASecondDamagedFileDoesNotReplaceTheFirstOneMovedAside()
    {
        folder.Write("preferences.json", "first");
        Open().Dispose();
        folder.Write("preferences.json", "second");
        Open().Dispose();

        var stamp = Path.Combine(folder.Path, "preferences.json.damaged-20240506T070809Z");
        Assert.Equal("first", File.ReadAllText(stamp));
        // The clock stands still, so both files get the same stamp and the second needs a number
        // to keep the first from being overwritten.
        Assert.Equal("second", File.ReadAllText(stamp + "-2"));
    }

    [Fact]
    public void AFailedWriteIsLoggedOnceAndRetriedWithNothingLost()
    {
        using var store = Open();
        store.SetInt("a", 1);
        Directory.CreateDirectory(store.TemporaryFilePath); // nothing can be written there now

        Assert.False(store.Save());
        time.Advance(delay);
        // Both the Save and the retry one delay later failed, but only the first failure is
        // logged.
        Assert.Single(log.Messages(LogSeverity.Error));
        Assert.Contains("could not write", log.Messages(LogSeverity.Error)[0]);

        Directory.Delete(store.TemporaryFilePath);
        // No value is set after the failure; the change is still pending and the next retry writes
        // it.
        time.Advance(delay);
        Assert.Contains("\"a\":{\"int\":1}", FileText(store));
    }

    [Fact]
    public async Task ChangesFromManyThreadsWhileSavingAreAllWritten()
    {
        // Uses the real clock with a delay of 1 ms, so background writes compete with the setters
        // and with the explicit saves at i = 0, 50, 100 and 150 of each thread.
        using var store = new PreferenceStore(folder.Path, new PreferenceStoreOptions { WriteDelay = TimeSpan.FromMilliseconds(1) });
        var writers = Enumerable.Range(0, 4).Select(thread => Task.Run(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                store.SetInt($"{thread}-{i}", i);
                if (i % 50 == 0)
                    store.Save();
            }
        }));
        await Task.WhenAll(writers);
        store.Save();

        using var reopened = Open();
        for (var thread = 0; thread < 4; thread++)
            Assert.Equal(199, reopened.GetInt($"{thread}-199", -1));
        Assert.Empty(log.Entries);
    }

    /// <summary>A record whose text is owed to the store: each make sets the key to the record's state.</summary>
    private sealed class OwedRecord(PreferenceStore store)
    {
        /// <summary>
        /// Read when the text is made and not when it is deferred, so the text carries the latest
        /// state.
        /// </summary>
        public int State;
        public int Makes;

        public void Make()
        {
            Makes++;
            // Setting the key is what pays the debt; the store only calls Make and takes nothing
            // back from it.
            store.SetString("record", $"state {State}");
        }
    }

    [Fact]
    public void AnOwedTextIsMadeOnceWhenTheWriteFallsDueAndThenWrittenAtOnce()
    {
        using var store = Open();
        var record = new OwedRecord(store);
        // The loop counts with the record's own state, which ends at 6. Five deferrals for one key
        // therefore give a single text, "state 6".
        for (record.State = 1; record.State <= 5; record.State++)
            store.DeferText("record", record.Make);
        store.SetInt("other", 1);

        time.Advance(delay - TimeSpan.FromMilliseconds(1));
        Assert.False(store.IsTextWanted);
        time.Advance(TimeSpan.FromMilliseconds(1));
        Assert.True(store.IsTextWanted);
        // When the write falls due the store only raises IsTextWanted. It neither makes the text
        // from the timer nor writes the other change yet.
        Assert.Equal((0, 0), (record.Makes, store.WriteCount));

        store.WriteOwedText();
        // The write is already overdue once the text exists, so advancing by nothing is enough to
        // run it.
        time.Advance(TimeSpan.Zero);
        Assert.Equal((1, 1, false), (record.Makes, store.WriteCount, store.IsTextWanted));
        Assert.Contains("\"record\":{\"string\":\"state 6\"}", FileText(store));
        Assert.Contains("\"other\":{\"int\":1}", FileText(store));
        // With no debt left this makes nothing and causes no write.
        store.WriteOwedText();
        time.Advance(delay * 4);
        Assert.Equal((1, 1), (record.Makes, store.WriteCount));
    }

    [Theory]
    [InlineData("GetString")]
    [InlineData("HasKey")]
    [InlineData("Save")]
    [InlineData("Close")]
    public void AnOwedTextIsMadeBeforeTheOwnersThreadReadsOrSavesIt(string use)
    {
        // The thread that opens the store here is its owner, the only one on which an owed text
        // may be made by a read.
        var store = Kestle.Preferences.Open(folder.Path, new PreferenceStoreOptions { WriteDelay = delay, TimeProvider = time });
        try
        {
            var record = new OwedRecord(store) { State = 7 };
            store.DeferText("record", record.Make);
            var seenElsewhere = "unread";
            var reader = new Thread(() => seenElsewhere = store.GetString("record"));
            reader.Start();
            reader.Join();
            // Another thread gets the value as it stands, an empty default, and does not run Make.
            // The starting value "unread" shows that the read did take place.
            Assert.Equal("", seenElsewhere);
            Assert.Equal(0, record.Makes);

            switch (use)
            {
                case "GetString":
                    Assert.Equal("state 7", store.GetString("record"));
                    break;
                case "HasKey":
                    Assert.True(store.HasKey("record"));
                    break;
                case "Save":
                    store.Save();
                    break;
                case "Close":
                    Kestle.Preferences.Close();
                    break;
            }
            Assert.Equal(1, record.Makes);
            // Reading only makes the text; Save and Close also put it on disk at once, without the
            // clock moving.
            if (use is "Save" or "Close")
                Assert.Contains("\"record\":{\"string\":\"state 7\"}", FileText(store));
        }
        finally
        {
            // Also runs after the case that has already closed the store, so closing twice must be
            // harmless.
            Kestle.Preferences.Close();
        }
    }

    [Fact]
    public void WithoutAnAnswerTheOtherChangesAreWrittenOneDelayLaterAndANewValuePaysTheDebt()
    {
        using var store = Open();
        var record = new OwedRecord(store) { State = 1 };
        store.DeferText("record", record.Make);
        store.SetInt("other", 2);

        // The write is due but held back for the owed text; if no one supplies it, the other
        // changes go out after one more delay.
        time.Advance(delay);
        Assert.Equal(0, store.WriteCount);
        time.Advance(delay);
        Assert.Equal(1, store.WriteCount);
        Assert.DoesNotContain("record", FileText(store));
        // The debt outlives the write that went without it.
        Assert.True(store.IsTextWanted);

        // A value set directly counts as the answer: it is written at once, and the deferred Make
        // is dropped and never run.
        store.SetString("record", "set directly");
        time.Advance(TimeSpan.Zero);
        Assert.Equal((2, false), (store.WriteCount, store.IsTextWanted));
        Assert.Contains("set directly", FileText(store));
        store.WriteOwedText();
        Assert.Equal(0, record.Makes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeletingAnOwedKeyForgetsTheDebtSoTheTextDoesNotComeBack(bool all)
    {
        using var store = Open();
        var record = new OwedRecord(store) { State = 3 };
        store.DeferText("record", record.Make);
        if (all)
            store.DeleteAll();
        else
            store.DeleteKey("record");

        // Asking for an owed key would make its text, so a false here together with a Makes of 0
        // shows that the debt itself is gone.
        Assert.False(store.HasKey("record"));
        store.SetInt("other", 1);
        store.Save();
        time.Advance(delay * 4);
        Assert.Equal(0, record.Makes);
        Assert.DoesNotContain("record", FileText(store));
    }

    [Fact]
    public void TheFileIsUtf8JsonOfTypedValuesInKeyOrder()
    {
        using var store = Open();
        // Set before "a" but expected after it, so the order comes from the keys and not from the
        // calls.
        store.SetString("b", "é");
        store.SetFloat("a", 1.5f);
        store.Save();
        // The é stands unescaped, and a byte order mark would survive GetString and fail the
        // comparison.
        Assert.Equal("{\"version\":1,\"values\":{\"a\":{\"float\":1.5},\"b\":{\"string\":\"é\"}}}",
            Encoding.UTF8.GetString(File.ReadAllBytes(store.FilePath)));
    }
}
