using System.Text.Json;
using Bank.Tests.Web.Support;
using Microsoft.Playwright;
using Xunit.Abstractions;
using static Bank.Tests.Web.Support.PageChecks;
using static Bank.Tests.Web.Support.ProgramRun;

namespace Bank.Tests.Web;

/// <summary>
/// A person runs the first loan desk in the machine's Chromium: accepts the applicant's offer in the loans panel,
/// pays the loan out by standing in the desk's zone with the items, taps the count-down bubble to skip the wait, and
/// takes the return the applicant lays on the desk's pile. A stack that fills with other kinds on the way is emptied
/// at a safe of another kind first.
/// </summary>
public sealed class LoansPlayTests(BrowserFixture browser, ITestOutputHelper output) : IClassFixture<BrowserFixture>
{
    [Fact]
    public async Task APersonAcceptsALoanPaysItOutSkipsTheWaitAndTakesItsReturn()
    {
        await PageGames.PlayAsync(browser, "loans", PrepareSave, PlayAsync);
    }

    /// <summary>
    /// Consent given, the tutorial done, the loans' stage open, a large carrying capacity (a loan asks for more items
    /// than a new player carries), no workers, the no-video option, with which a tap on the bubble skips the wait, and no-ads, so no ad break cuts in.
    /// </summary>
    private static void PrepareSave(string folder)
    {
        ConsentedSave.Write(folder, new
        {
            ItemData = new[] { 1000, 0, 0, 0, 0 }, CurrentBank = 1, CurrentBankStage = 2, TutorialStage = 18, TutorialCompleted = true,
            UpgradeData = new[] { 1, 10, 1, 1 }, IsNoRvsEnabled = true, IsNoAdsEnabled = true,
        });
    }

    private async Task PlayAsync(PageGame game)
    {
        var (page, clock, address) = game;
        var walker = new FloorWalker(page, address);
        var found = (await StatusAsync(address, "LoanzoneComponent")).GetProperty("found");
        var zone = found.GetProperty("LoanzoneComponent")[0];
        await WaitForGameAsync(address, status => Desk(status).GetProperty("offer").GetBoolean(), "an applicant at the desk", seconds: 40);

        await walker.WalkToAsync(zone, 0.5f, "the loan desk's zone");
        await ClickButtonAsync(page, clock, "^Accept$");
        await WaitForGameAsync(address, status => Desk(status).GetProperty("state").GetString() == "Loaning", "the loan accepted");
        output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "loans-accepted"));

        // The loan asks for items of one kind: taken from the clients who bring that kind, then paid out from the
        // stack in the desk's zone, one item per 0.1 s, until the desk's wait starts.
        var kind = Desk(await StatusAsync(address)).GetProperty("kind").GetString()!;
        output.WriteLine($"The loan asks for {Desk(await StatusAsync(address)).GetProperty("left").GetInt32()} {kind}.");
        for (var round = 0; !Desk(await StatusAsync(address)).GetProperty("waiting").GetBoolean(); round++)
        {
            Assert.True(round < 12, $"the loan of {kind} was never paid out");
            await MakeRoomAsync(address, walker, keep: kind);
            var now = await StatusAsync(address);
            output.WriteLine($"Round {round}: {Desk(now).GetProperty("left")} left, carrying {now.GetProperty("carriedKinds")}.");
            await ServeClientsAsync(address, walker, kind, zone,
                status => Carried(status, kind) >= Desk(status).GetProperty("left").GetInt32() || Texts(status).Contains("MAXED"));
            await walker.WalkToAsync(zone, 0.5f, "the loan desk's zone");
            await WaitForGameAsync(address, status => Desk(status).GetProperty("waiting").GetBoolean() || Carried(status, kind) == 0,
                "the loan paid out from the stack", seconds: 10);
        }

        // A notification holds the floor until it is closed, as a person would close it before tapping the count-down.
        if (await page.EvaluateAsync<bool>("() => window.bankPlay.buttons.some(b => b.text === 'CONTINUE')"))
            await ClickButtonAsync(page, clock, "^CONTINUE$");
        await ClickButtonAsync(page, clock, @"\d\d:\d\d");
        await WaitForGameAsync(address, status => Desk(status).GetProperty("pile").GetInt32() > 0, "the return laid on the pile", seconds: 15);
        output.WriteLine("Screenshot: " + await ScreenshotAsync(page, "loans-returned"));

        var pile = (await StatusAsync(address, "PileComponent")).GetProperty("found").GetProperty("PileComponent")
            .EnumerateArray().MinBy(p => FloorWalker.Distance(p, zone));
        await WhileChangingAsync(address, status => Desk(status).GetProperty("pile").GetInt32(), "the whole return laid on the pile");
        await MakeRoomAsync(address, walker, keep: null);
        var laid = Desk(await StatusAsync(address)).GetProperty("pile").GetInt32();
        output.WriteLine($"The return: {laid} items; carrying {(await StatusAsync(address)).GetProperty("carriedKinds")}.");
        await walker.WalkToAsync(pile, 0.5f, "the desk's pile");
        await WaitForGameAsync(address, status => Desk(status).GetProperty("pile").GetInt32() < laid, "the return taken from the pile", seconds: 30);
    }

    /// <summary>The column left of the counter's end, by which the player walks behind the counter and out again.</summary>
    private const float BesideCounter = -5f;

    /// <summary>The row of the drop zones behind the counter.</summary>
    private const float BehindCounter = 4.6f;

    /// <summary>In front of the counter, out of the queues' reach.</summary>
    private const float BeforeCounter = -3.7f;

    /// <summary>
    /// A full stack (other clients' items taken on the way) goes round the counter's end to the safe that takes most of
    /// it, of another kind than <paramref name="keep"/> (the kind a loan still asks for), drops there, and comes back
    /// the same way.
    /// </summary>
    private async Task MakeRoomAsync(Uri address, FloorWalker walker, string? keep)
    {
        var status = await StatusAsync(address);
        if (!Texts(status).Contains("MAXED"))
            return;
        var dropzone = status.GetProperty("dropzones").EnumerateArray()
            .Where(zone => keep is null || !Kinds(zone).Contains(keep))
            .MaxBy(zone => Kinds(zone).Sum(other => Carried(status, other)));
        Assert.True(dropzone.ValueKind == JsonValueKind.Object && Kinds(dropzone).Any(other => Carried(status, other) > 0),
            $"no safe takes what the full stack carries: {status.GetProperty("carriedKinds")}");
        var at = dropzone.GetProperty("at");
        output.WriteLine($"Stack full with {status.GetProperty("carriedKinds")}: to the drop zone at {at}.");
        await walker.WalkToAsync(Floor(BesideCounter, BehindCounter), 0.5f, "the counter's end, behind it");
        await walker.WalkToAsync(Floor(at[0].GetSingle(), BehindCounter), 0.5f, "a safe's drop zone");
        // The safe takes the items one by one; it may fill before the stack is empty.
        var carried = status.GetProperty("carried").GetInt32();
        await WaitForGameAsync(address, now => now.GetProperty("carried").GetInt32() < carried, "room made on the stack at a safe", seconds: 30);
        await WhileChangingAsync(address, now => now.GetProperty("carried").GetInt32(), "the stack dropped at a safe");
        await walker.WalkToAsync(Floor(BesideCounter, BehindCounter), 0.5f, "the counter's end, behind it");
        await walker.WalkToAsync(Floor(BesideCounter, BeforeCounter), 0.5f, "the counter's end, in front of it");
    }

    /// <summary>Waits until <paramref name="count"/> has held still for a game second and a half: items move one per 0.1 s.</summary>
    private static async Task WhileChangingAsync(Uri address, Func<JsonElement, int> count, string what)
    {
        int? last = null;
        var changed = 0.0;
        await GameWait.UntilAsync(async () =>
        {
            var now = await StatusAsync(address);
            if (count(now) != last)
                (last, changed) = (count(now), GameSeconds(now));
            return (GameSeconds(now) - changed > 1.5, GameSeconds(now));
        }, what, seconds: 40);
    }

    private static string[] Kinds(JsonElement dropzone) =>
        dropzone.GetProperty("kinds").EnumerateArray().Select(other => other.GetString()!).ToArray();

    /// <summary>A place on the floor, as the status report gives positions.</summary>
    private static JsonElement Floor(float x, float z) => JsonSerializer.SerializeToElement(new[] { x, 0f, z });

    /// <summary>How near a queue's head the player takes its client's items.</summary>
    private const float Serving = 0.75f;

    private static JsonElement Desk(JsonElement status) => status.GetProperty("loanDesks")[0];

    private static IEnumerable<string?> Texts(JsonElement status) => status.GetProperty("texts").EnumerateArray().Select(text => text.GetString());

    private static int Carried(JsonElement status, string kind) =>
        status.GetProperty("carriedKinds").TryGetProperty(kind, out var count) ? count.GetInt32() : 0;

    /// <summary>
    /// Until <paramref name="done"/> holds: walks to the nearest queue head whose client brings <paramref name="kind"/>;
    /// while no head has one but a client with it waits further back in a line, serves that line's head so the line
    /// moves up; otherwise waits in the desk's zone, away from the heads, so no other kind fills the stack.
    /// </summary>
    private static Task ServeClientsAsync(Uri address, FloorWalker walker, string kind, JsonElement zone, Func<JsonElement, bool> done) =>
        GameWait.UntilAsync(async () =>
        {
            var status = await StatusAsync(address, "QueueComponent,PlayerComponent");
            if (done(status))
                return (true, GameSeconds(status));
            var player = status.GetProperty("found").GetProperty("PlayerComponent")[0];
            var bringers = status.GetProperty("clientItems").EnumerateArray()
                .Where(client => client.GetProperty("kind").GetString() == kind).Select(client => client.GetProperty("at")).ToList();
            var queues = status.GetProperty("found").GetProperty("QueueComponent").EnumerateArray().ToList();
            var heads = queues.Where(queue => bringers.Any(client => FloorWalker.Distance(client, queue) < 0.3f)).ToList();
            if (heads.Count == 0)
                heads = queues.Where(queue => bringers.Any(client => WaitsIn(client, queue))).ToList();
            if (heads.Count > 0 && !heads.Any(head => FloorWalker.Distance(player, head) <= Serving))
                await walker.WalkToAsync(heads.MinBy(head => FloorWalker.Distance(player, head)), Serving, $"a queue's head, for {kind}");
            else if (heads.Count == 0 && FloorWalker.Distance(player, zone) > 0.5f)
                await walker.WalkToAsync(zone, 0.5f, "the loan desk's zone, to wait");
            return (false, GameSeconds(status));
        }, $"{kind} taken from the clients", seconds: 90);

    /// <summary>Whether <paramref name="client"/> stands in <paramref name="queue"/>'s line behind its head (lines run towards the door).</summary>
    private static bool WaitsIn(JsonElement client, JsonElement queue) =>
        MathF.Abs(client[0].GetSingle() - queue[0].GetSingle()) < 0.3f && client[2].GetSingle() < queue[2].GetSingle() - 0.6f;
}
