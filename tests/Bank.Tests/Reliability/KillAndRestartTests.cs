/*
 * Runs the program repeatedly on one temporary data folder, kills it each time and checks what the
 * disk still holds. The test loop picks a moment, PlayAndKillAsync drives the program there
 * through a PageSocket and kills it in its finally block, and the file checks follow once the
 * process has exited. The owned dictionary is carried through all the runs and collects products
 * seen owned long enough before a kill. A last start through StoreOnStartAsync must then report
 * every one of them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Brannoc;
using Kestle;
using Xunit.Abstractions;
using static Bank.Tests.Web.Support.ProgramRun;

namespace Bank.Tests.Reliability;

/// <summary>
/// The program killed (SIGKILL) at random moments, while it loads, while the consent popup waits, in play and right
/// after a purchase, then started again on the same data folder: every start reads its preferences and its saved
/// game (nothing is set aside as damaged), and a product the store reported owned a second before a kill is still
/// owned. BANK_KILLS and BANK_KILL_SEED set the long form (docs/reliability.md).
/// </summary>
public sealed partial class KillAndRestartTests(ITestOutputHelper output)
{
    /// <summary>
    /// Must be at least 4 for every moment to be covered; the other two kills fall at random
    /// moments.
    /// </summary>
    private const int ShortFormKills = 6;

    /// <summary>The save policy: a change is on disk this long after it was made (the preference store's write delay, with room).</summary>
    private static readonly TimeSpan SavedWithin = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Spelled like the ids in the store messages, because a purchase is picked by removing the ids
    /// already owned or seen.
    /// </summary>
    private static readonly string[] Products = ["noAds", "perfectSecurity", "freeVips", "bonusPack", "megaSuperPack"];

    /// <summary>
    /// The test casts 0 to 3 to this type, so a new member also needs both 4s in the loop raised.
    /// ConsentPopup stays ahead of Play because a run that gets into play answers the popup on the
    /// shared folder.
    /// </summary>
    private enum Moment { Loading, ConsentPopup, Play, Purchase }

    [Fact]
    public async Task EveryRestartReadsItsSaveAndKeepsWhatWasBoughtWhereverTheKillsFall()
    {
        var kills = Setting("BANK_KILLS", ShortFormKills);
        // The seed fixes the sequence of draws, but a Play run draws once per key it sends, so the
        // number used up still depends on timing.
        var random = new Random(Setting("BANK_KILL_SEED", 1));
        var data = Directory.CreateTempSubdirectory("bank-kills-");
        var owned = new Dictionary<string, DateTime>();
        var tally = new Dictionary<Moment, int>();
        try
        {
            for (var i = 0; i < kills; i++)
            {
                // Each moment once first (the consent popup still unanswered), then at random.
                var moment = (Moment)(i < 4 ? i : random.Next(4));
                var killedAt = await PlayAndKillAsync(data.FullName, moment, random, owned);
                tally[moment] = tally.GetValueOrDefault(moment) + 1;
                // Damage from one kill is met by the next start, so it shows in the check after
                // the following kill; the last kill is covered by the check after the final start.
                AssertNothingSetAside(data.FullName, $"after kill {i + 1} ({moment})");
                AssertTheSaveReads(data.FullName);
                output.WriteLine($"kill {i + 1}: {moment} at {killedAt:0.00} s; owned {string.Join(", ", owned.Keys)}");
            }

            var final = await StoreOnStartAsync(data.FullName, owned.Keys);
            foreach (var (product, since) in owned)
                Assert.True(final.Contains(product), $"{product}, owned since {since:O}, was lost by a kill");
            AssertNothingSetAside(data.FullName, "after the last start");
        }
        finally
        {
            // Written from the finally block so that a failed run also tells which moments it had
            // reached.
            output.WriteLine("kills: " + string.Join(", ", tally.Select(pair => $"{pair.Key} {pair.Value}")));
            data.Delete(recursive: true);
        }
    }

    /// <summary>Runs the program until <paramref name="moment"/>, then kills it; returns the seconds it ran.</summary>
    private static async Task<double> PlayAndKillAsync(string folder, Moment moment, Random random, Dictionary<string, DateTime> owned)
    {
        var clock = Stopwatch.StartNew();
        var seen = new Dictionary<string, DateTime>();
        using var program = Start(folder, out var address, "--dev");
        var killAfter = TimeSpan.Zero;
        try
        {
            // Kills up to 1.5 s after Start returns, with no socket opened, so this run sees no
            // products and adds nothing to owned.
            if (moment == Moment.Loading)
            {
                await Task.Delay(TimeSpan.FromSeconds(random.NextDouble() * 1.5));
                return clock.Elapsed.TotalSeconds;
            }
            using var socket = await PageSocket.ConnectAsync(address);
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            DateTime? asked = null;
            // MaxValue stands for not in play yet: the time since it is hugely negative, so the
            // checks for enough time in play stay false until Gameplay is reported.
            var inPlay = DateTime.MaxValue;
            while (DateTime.UtcNow < deadline)
            {
                // The short wait lets the loop go on to its status and time checks even when the
                // page receives nothing.
                var message = await socket.NextAsync(TimeSpan.FromMilliseconds(250));
                if (message is { } m && m.GetProperty("type").GetString() is { } type)
                {
                    if (type == "store")
                        NoteOwned(m, seen);
                    else if (type == "dialog" && m.GetProperty("buttons").GetArrayLength() == 1)
                    {
                        if (moment == Moment.ConsentPopup)
                            return await KillSoonAsync(random, clock);
                        await AnswerAsync(socket, m.GetProperty("id").GetInt32(), 0);
                    }
                    else if (type == "dialog" && moment == Moment.Purchase)
                    {
                        // No store message is read after this answer, so the product bought here
                        // enters owned only when a later run sees it reported.
                        await AnswerAsync(socket, m.GetProperty("id").GetInt32(), 1);
                        return await KillSoonAsync(random, clock);
                    }
                }
                // The status is polled only until the first Gameplay. The kill then falls 0.5 to
                // 3.5 s later: a draw of 0.4 gives 0.5 + 0.4 * 3 = 1.7 s.
                if (inPlay == DateTime.MaxValue && (await StatusAsync(address)).GetProperty("state").GetString() == "Gameplay")
                {
                    inPlay = DateTime.UtcNow;
                    killAfter = TimeSpan.FromSeconds(0.5 + random.NextDouble() * 3);
                }
                // A ConsentPopup run gets here when no popup appeared, for instance because an
                // earlier run answered it, and is then killed in play instead.
                if (moment is Moment.Play or Moment.ConsentPopup && DateTime.UtcNow - inPlay > killAfter)
                    return clock.Elapsed.TotalSeconds;
                if (moment == Moment.Purchase && asked is null && DateTime.UtcNow - inPlay > TimeSpan.FromSeconds(0.5))
                {
                    // Products seen in this run are left out as well as those in owned, since a
                    // product shown only just now is not in owned yet. With nothing left to buy,
                    // the run ends in a plain kill.
                    var left = Products.Where(p => !owned.ContainsKey(p) && !seen.ContainsKey(p)).ToList();
                    if (left.Count == 0)
                        return clock.Elapsed.TotalSeconds;
                    asked = DateTime.UtcNow;
                    await socket.SendAsync($$"""{"type":"purchase","product":"{{left[random.Next(left.Count)]}}"}""");
                }
                // Ends the run when the purchase brought no dialog within 10 s, rather than
                // letting it reach the 60 s timeout.
                if (asked is { } askedAt && DateTime.UtcNow - askedAt > TimeSpan.FromSeconds(10))
                    return clock.Elapsed.TotalSeconds;
                if (moment is Moment.Play && DateTime.UtcNow - inPlay < killAfter)
                    await socket.SendAsync($$"""{"type":"key","phase":"{{(random.Next(2) == 0 ? "down" : "up")}}","code":"ArrowUp"}""");
            }
            throw new TimeoutException($"The program did not reach the {moment} moment in 60 s.");
        }
        finally
        {
            // Every way out of the try block, including the timeout, ends in this kill. Waiting
            // for the exit matters because the caller reads and finally deletes the folder.
            program.Kill(entireProcessTree: true);
            var killed = DateTime.UtcNow;
            await program.WaitForExitAsync();
            // A product seen at 4.0 s counts if the kill comes at 5.2 s, but not at 4.8 s, when
            // its write may still have been pending. TryAdd keeps the time from the earliest run.
            foreach (var (product, since) in seen)
                if (killed - since >= SavedWithin)
                    owned.TryAdd(product, since);
        }
    }

    /// <summary>
    /// Only waits, for up to 0.8 s; the kill itself happens in the caller's finally block when this
    /// result is returned.
    /// </summary>
    private static async Task<double> KillSoonAsync(Random random, Stopwatch clock)
    {
        await Task.Delay(TimeSpan.FromSeconds(random.NextDouble() * 0.8));
        return clock.Elapsed.TotalSeconds;
    }

    /// <summary>When the developer panel first showed each product owned; a kill counts those it shows long enough to be saved.</summary>
    private static void NoteOwned(JsonElement store, Dictionary<string, DateTime> seen)
    {
        // A store that is not ready is ignored, so its owned flags count neither for nor against a
        // product.
        if (!store.GetProperty("ready").GetBoolean())
            return;
        foreach (var product in store.GetProperty("products").EnumerateArray())
            if (product.GetProperty("owned").GetBoolean())
                seen.TryAdd(product.GetProperty("id").GetString()!, DateTime.UtcNow);
    }

    /// <summary>
    /// The products the store reports owned at a new start, once it shows all of <paramref name="expected"/> (the
    /// automatic restore at start reports them one by one) or 30 s have passed; the start is then stopped.
    /// </summary>
    private static async Task<HashSet<string>> StoreOnStartAsync(string folder, IReadOnlyCollection<string> expected)
    {
        using var program = Start(folder, out var address, "--dev");
        try
        {
            using var socket = await PageSocket.ConnectAsync(address);
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            HashSet<string> owned = [];
            // With nothing expected, All is true at once and the result is empty without reading a
            // message.
            while (DateTime.UtcNow < deadline && !expected.All(owned.Contains))
            {
                // Each ready message replaces the set instead of adding to it, so all expected
                // products must be owned in the same message. After 30 s the latest set is
                // returned and the caller names what is missing.
                if (await socket.NextAsync(TimeSpan.FromMilliseconds(500)) is { } m && m.GetProperty("type").GetString() == "store"
                    && m.GetProperty("ready").GetBoolean())
                    owned = [.. m.GetProperty("products").EnumerateArray().Where(p => p.GetProperty("owned").GetBoolean()).Select(p => p.GetProperty("id").GetString()!)];
            }
            return owned;
        }
        finally
        {
            program.Kill(entireProcessTree: true);
            await program.WaitForExitAsync();
        }
    }

    private static void AssertNothingSetAside(string folder, string when)
    {
        var aside = Directory.EnumerateFiles(folder).Select(Path.GetFileName)
            .Where(name => name!.Contains(".damaged-", StringComparison.Ordinal) || name.EndsWith(".corrupt", StringComparison.Ordinal)).ToList();
        Assert.True(aside.Count == 0, $"{when}: set aside as damaged: {string.Join(", ", aside)}");
    }

    /// <summary>The preference file, when there is one, reads; its saved game, when there is one, reads as a record.</summary>
    private static void AssertTheSaveReads(string folder)
    {
        var path = Path.Combine(folder, "preferences.json");
        // A kill during loading can come before the first write, so a missing file passes.
        if (!File.Exists(path))
            return;
        // A half-written file makes Parse throw, which fails the test.
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        var values = document.RootElement.GetProperty("values");
        Assert.DoesNotContain(values.EnumerateObject(), entry => entry.Name.StartsWith(PlayerDataInstaller.SaveKey + ".unreadable", StringComparison.Ordinal));
        if (values.TryGetProperty(PlayerDataInstaller.SaveKey, out var saved))
            Assert.NotNull(RecordJson.FromJson<PlayerData>(saved.GetProperty("string").GetString()!));
    }

    /// <summary>A page's socket whose text messages are read in the background, so waiting for one never aborts it.</summary>
    private sealed class PageSocket : IDisposable
    {
        private readonly ClientWebSocket socket = new();
        private readonly System.Threading.Channels.Channel<JsonElement> texts = System.Threading.Channels.Channel.CreateUnbounded<JsonElement>();

        public static async Task<PageSocket> ConnectAsync(Uri address)
        {
            var page = new PageSocket();
            // The request carries the origin that a page served from this address would send.
            page.socket.Options.SetRequestHeader("Origin", address.GetLeftPart(UriPartial.Authority));
            await page.socket.ConnectAsync(new Uri($"ws://{address.Authority}/play?v=1"), CancellationToken.None);
            // Left running without an await; it ends when the socket closes or fails, and
            // completes the channel.
            _ = page.ReceiveAsync();
            return page;
        }

        /// <summary>The next text message within <paramref name="wait"/>; null when none came.</summary>
        public async Task<JsonElement?> NextAsync(TimeSpan wait)
        {
            // The timeout cancels only the read from the channel, never the socket's own receive.
            // A completed and emptied channel gives null at once.
            using var timeout = new CancellationTokenSource(wait);
            try
            {
                return await texts.Reader.ReadAsync(timeout.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or System.Threading.Channels.ChannelClosedException)
            {
                return null;
            }
        }

        /// <summary>
        /// Does nothing once the socket is no longer open, so callers need not check first.
        /// </summary>
        public Task SendAsync(string json) =>
            socket.State == WebSocketState.Open
                ? socket.SendAsync(Encoding.UTF8.GetBytes(json), WebSocketMessageType.Text, true, CancellationToken.None)
                : Task.CompletedTask;

        public void Dispose() => socket.Dispose();

        private async Task ReceiveAsync()
        {
            var buffer = new byte[1 << 20];
            try
            {
                while (socket.State == WebSocketState.Open)
                {
                    // A message can arrive in pieces, each placed behind the last: 4000 and then
                    // 1500 bytes are parsed as one text of 5500.
                    var length = 0;
                    ValueWebSocketReceiveResult result;
                    do
                    {
                        result = await socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
                        length += result.Count;
                    }
                    while (!result.EndOfMessage && length < buffer.Length);
                    if (result.MessageType == WebSocketMessageType.Close)
                        break;
                    // The parsed document refers to the shared buffer, so the element is cloned
                    // before the next message overwrites it.
                    if (result.MessageType == WebSocketMessageType.Text)
                        texts.Writer.TryWrite(JsonDocument.Parse(buffer.AsMemory(0, length)).RootElement.Clone());
                }
            }
            catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException)
            {
                // The program was killed.
            }
            texts.Writer.TryComplete();
        }
    }

    /// <summary>
    /// The button is a zero-based index: 0 is the consent popup's only button, 1 the second button
    /// of a purchase dialog.
    /// </summary>
    private static Task AnswerAsync(PageSocket socket, int dialog, int button) =>
        socket.SendAsync($$"""{"type":"answer","dialog":{{dialog}},"button":{{button}}}""");

    /// <summary>
    /// Accepts plain digits above zero only; unset, "0", "-3" and " 5" all give the fallback.
    /// </summary>
    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0 ? value : fallback;
}
