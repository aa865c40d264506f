using System.Numerics;
using System.Text.Json;
using Bank.Tests.Support;
using Brannoc;
using Kestle;

namespace Bank.Tests.Content;

/// <summary>
/// The banks' layout as the program loads it: the counter is solid to the player's walk and to the walkable area,
/// the queue heads are served across it, the parts of the later stages (hire zones, Cash II, Queues 2 and 3, the money
/// factory with its hub and safe) open with their stages, and each stage's cutscene looks at what its payment opens.
/// </summary>
public sealed class BankLayoutContentTests : IDisposable
{
    private readonly string saveFolder = Path.Combine(Path.GetTempPath(), "bank-layout-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log;
    private GameSession? session;

    public BankLayoutContentTests()
    {
        ProgramStatics.Reset();
        Debug.DefaultSink = null;
        log = Debug.Capture();
    }

    private GameSession Session => session!;

    private GameData Game => Bootstrap.GetSystem<PlayerGameData>().GameData;

    private PlayerData Player => Bootstrap.GetSystem<PlayerGameData>().PlayerData;

    public void Dispose()
    {
        session?.Dispose();
        log.Dispose();
        ProgramStatics.Reset();
        if (Directory.Exists(saveFolder))
            Directory.Delete(saveFolder, recursive: true);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void AJoystickDriveIntoTheCounterStopsAtItsFaceFromEitherSideAndTheWayRoundGoesPastItsEnd(int bankNumber)
    {
        var bank = Start(bankNumber);
        var counter = Counter(bank);
        var player = Game.PlayerTransform!;
        var radius = player.GetComponent<CharacterController>()!.Radius;

        player.Position = new Vector3(-1f, 0f, counter.Min.Z - 1.5f);
        Drive(Key.W, seconds: 1);
        Assert.Equal(counter.Min.Z - radius, player.Position.Z, 0.02f);
        Assert.Equal(-1f, player.Position.X, 0.02f);

        player.Position = new Vector3(-1f, 0f, counter.Max.Z + 1.5f);
        Drive(Key.S, seconds: 1);
        Assert.Equal(counter.Max.Z + radius, player.Position.Z, 0.02f);

        // The zone that widens the grab box behind the counter ends inside its ends: a player beside an end, in front
        // of a queue head and at a drop zone behind at once, would take and deposit on the spot.
        var zone = bank.GetComponentsInChildren<GrabmodifierComponent>().Single().GetComponent<BoxCollider>()!.Bounds;
        Assert.InRange(zone.Min.X, counter.Min.X + 0.1f, 0f);
        Assert.InRange(zone.Max.X, 0f, counter.Max.X - 0.1f);

        // Clients, workers and the bot plan their ways on the walkable area: none crosses the counter.
        var front = new Vector3(0f, 0f, counter.Min.Z - 1f);
        var behind = new Vector3(0f, 0f, counter.Max.Z + 1f);
        Assert.False(NavigationPaths.IsClearLine(front, behind));
        var route = new List<Vector3>();
        Assert.Equal(PathStatus.Complete, NavigationPaths.CalculatePath(front, behind, route));
        Assert.Contains(route, corner => corner.X < counter.Min.X || corner.X > counter.Max.X);
        Assert.Empty(log.Messages(LogSeverity.Exception));
    }

    [Theory]
    [InlineData("Queue 1", 0)]
    [InlineData("Queue 3", 4)]
    public void ThePlayerBehindTheCounterTakesTheItemsOfTheQueueHeadAcrossIt(string queueName, int stage)
    {
        var bank = Start(1);
        StageOpening.Open(Session.Engine, stage);
        var counter = Counter(bank);
        var queue = QueueSystem.QueueList.Single(q => q.GameObject.Name == queueName);
        // The player starts in Queue 3's line, where it would take the items of clients walking up; it waits behind
        // the counter, out of reach of the line. Clients pick a queue at random: the wait allows for many draws.
        var player = Game.PlayerTransform!;
        player.Position = new Vector3(queue.Transform.Position.X, 0f, counter.Max.Z + 2f);
        ClientComponent? head = null;
        for (var waited = 0f; waited < 180f && head is null; waited += 0.5f)
        {
            Session.Engine.StepSeconds(0.5);
            if (queue.GetClients() is [{ } first, ..] && first && first.AtEndOfPath() && first.GetStack()!.GetContents().Count > 0)
                head = first;
        }
        Assert.NotNull(head);
        var items = head!.GetStack()!.GetContents().Count;

        // Pressed against the counter's back, facing the client across it.
        player.Position = new Vector3(queue.Transform.Position.X, 0f, counter.Max.Z + 0.6f);
        Drive(Key.S, seconds: 0.5f);
        Session.Engine.StepSeconds(1);

        Assert.True(player.Position.Z > counter.Max.Z, $"the player stands at {player.Position}");
        var left = head ? head.GetStack()!.GetContents().Count : 0;
        Assert.True(left < items, $"the client still holds {left} of {items} items");
        Assert.Empty(log.Messages(LogSeverity.Exception));
    }

    /// <summary>The parts that open with a stage after the first, as the table below names them.</summary>
    private static readonly string[] StagedParts = ["Worker 1", "Queue 2", "Cash II", "Worker 2", "Money Factory", "Factory Safe", "Factory Hub", "Queue 3"];

    [Theory]
    [InlineData(1, 0, "")]
    [InlineData(1, 1, "Worker 1, Queue 2, Cash II")]
    [InlineData(1, 2, "Worker 1, Queue 2, Cash II, Worker 2")]
    [InlineData(1, 3, "Worker 1, Queue 2, Cash II, Worker 2, Money Factory, Factory Safe, Factory Hub")]
    [InlineData(1, 4, "Worker 1, Queue 2, Cash II, Worker 2, Money Factory, Factory Safe, Factory Hub, Queue 3")]
    [InlineData(2, 0, "Worker 1, Queue 2, Cash II")]
    [InlineData(2, 1, "Worker 1, Queue 2, Cash II, Worker 2")]
    [InlineData(2, 2, "Worker 1, Queue 2, Cash II, Worker 2, Money Factory, Factory Safe, Factory Hub")]
    public void EachStagedPartShowsFromItsStageOnWithItsReferencesInPlace(int bankNumber, int stage, string shown)
    {
        var bank = Start(bankNumber);
        StageOpening.Open(Session.Engine, stage);

        Assert.Equal(shown, string.Join(", ", StagedParts.Where(name => PartOrNull(bank, name) is { ActiveInHierarchy: true })));
        // A safe's drop zone shows with it and fills it; the queue serves once open; the hub offers the factory's upgrades.
        foreach (var safe in new[] { "Cash II", "Factory Safe" })
        {
            var zone = Part(bank, safe + " Dropzone");
            Assert.Equal(Part(bank, safe).ActiveInHierarchy, zone.ActiveInHierarchy);
            Assert.Same(Part(bank, safe).GetComponentInChildren<StorageComponent>(includeInactive: true), zone.GetComponent<DropzoneComponent>()!.GetStorage());
        }
        foreach (var queue in StagedParts.Where(name => name.StartsWith("Queue", StringComparison.Ordinal)).Select(name => PartOrNull(bank, name)).OfType<GameObject>())
            Assert.Equal(queue.ActiveInHierarchy, QueueSystem.QueueList.Any(open => open.GameObject == queue));
        Assert.Equal(
            ["Money Factory", "Printers", "Factory Safe"],
            Part(bank, "Factory Hub").GetComponent<HubComponent>()!.GetUpgrades().Select(upgrade => upgrade ? upgrade.GetTitle() : "missing"));
        Assert.Empty(log.Messages(LogSeverity.Error));
        Assert.Empty(log.Messages(LogSeverity.Exception));
    }

    /// <summary>
    /// Paying a stage plays its cutscene on the stage's camera point, at a size that shows about 4.5 m to either side
    /// on a phone held upright: the point stands near the middle of the main parts the payment opens.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "Cash II, Queue 2, Security")]
    [InlineData(1, 1, "Gold Bars I, Loans Department")]
    [InlineData(1, 2, "Money Factory, Factory Safe, Factory Hub")]
    [InlineData(1, 3, "Securities I, Securities II, Queue 3")]
    [InlineData(2, 0, "Gold Bars I, Gold Bars II, Loans Department")]
    [InlineData(2, 1, "Money Factory, Factory Safe, Factory Hub")]
    [InlineData(2, 2, "Securities I, Securities II")]
    public void EachStagesCutscenePointFramesWhatItsPaymentOpens(int bankNumber, int stage, string opened)
    {
        var bank = Start(bankNumber);
        var opens = bank.GetStageData(stage + 1)!.CurPart!.Transform;
        var parts = opened.Split(", ").Select(name => Part(bank, name).Transform).ToList();
        Assert.All(parts, part => Assert.True(part.IsChildOf(opens), $"{part.GameObject.Name} is not opened by stage {stage}"));

        var centre = parts.Aggregate(Vector3.Zero, (sum, part) => sum + part.Position) / parts.Count;
        var point = bank.GetCameraPoint(stage)!.Position;
        var off = new Vector2(point.X - centre.X, point.Z - centre.Z).Length();
        Assert.True(off <= 2.5f, $"stage {stage}'s camera point {point} is {off:0.0} m from the middle {centre} of {opened}");
    }

    [Fact]
    public void PartsSavedWithLevelsAndMoneyStayHiddenUntilTheirStageIsPaidAndThenStandAsSaved()
    {
        // Levels saved for both workers and Cash II, and money in Cash II (as a game that had them before a restart of
        // the bank would hold).
        var bank = Start(1, new
        {
            ItemData = new[] { 100_000, 0, 0, 0, 0 },
            UpgradeData = new[] { 1, 1, 1, 3, 0, 0, 0, 0, 3, 2 },
            StorageData = new[] { 0, 45 },
            // Past the tutorial: its first stage sends clients in quickly, and a worker would deposit meanwhile.
            TutorialStage = 18,
        });
        Assert.False(HireZoneShown(bank, "Worker 1"));
        Assert.False(Part(bank, "Cash II").ActiveInHierarchy);
        Assert.Empty(WorkerComponent.Hashset);

        PayTheStage();

        Assert.Equal(1, Player.CurrentBankStage);
        Assert.True(HireZoneShown(bank, "Worker 1"));
        Assert.Equal(3, Hire(bank, "Worker 1").GetLevel());
        var worker = Assert.Single(WorkerComponent.Hashset);
        Assert.Equal((int)Hire(bank, "Worker 1").GetValue(3), worker.GetStack()!.GetCapacity());
        Assert.False(HireZoneShown(bank, "Worker 2"));
        var cash = Hire(bank, "Cash II");
        Assert.True(cash.GameObject.ActiveInHierarchy);
        Assert.Equal(3, cash.GetLevel());
        var safe = cash.GetComponentInChildren<StorageComponent>()!;
        Assert.Equal(45, safe.GetAmount());
        Assert.Equal((int)cash.GetValue(3), safe.GetCapacity());

        PayTheStage();

        Assert.Equal(2, Player.CurrentBankStage);
        Assert.Equal(2, Hire(bank, "Worker 2").GetLevel());
        Assert.Equal(2, WorkerComponent.Hashset.Count);
        Assert.Equal(3, Player.UpgradeData[8]);
        Assert.Equal(2, Player.UpgradeData[9]);
        Assert.Equal(3, Player.UpgradeData[3]);
        Assert.Empty(log.Messages(LogSeverity.Error));
        Assert.Empty(log.Messages(LogSeverity.Exception));
    }

    /// <summary>Starts the program on <paramref name="save"/> (a fresh game without one) and loads the bank.</summary>
    private BankComponent Start(int bankNumber, object? save = null)
    {
        if (save is not null)
        {
            Directory.CreateDirectory(saveFolder);
            var values = new Dictionary<string, object> { [PlayerDataInstaller.SaveKey] = new { @string = JsonSerializer.Serialize(save) } };
            File.WriteAllText(Path.Combine(saveFolder, "preferences.json"), JsonSerializer.Serialize(new { version = 1, values }));
        }
        TestSeed.Apply();
        session = GameSession.Start(new SimulatedClock(), saveFolder);
        Session.Engine.StepFrames(3);
        if (bankNumber != 1)
            Bootstrap.GetSystem<BankSystem>().LoadBank(bankNumber);
        Session.Engine.StepFrames(2);
        return Game.BankComponent!;
    }

    /// <summary>Holds <paramref name="key"/> on the joystick for <paramref name="seconds"/> of game time, then lets go.</summary>
    private void Drive(Key key, float seconds)
    {
        Input.Feed.KeyDown(key);
        Session.Engine.StepSeconds(seconds);
        Input.Feed.KeyUp(key);
        Session.Engine.StepFrames(2);
    }

    /// <summary>Stands on the unlock point until the next stage has opened and play has resumed.</summary>
    private void PayTheStage()
    {
        var stage = Player.CurrentBankStage;
        Game.PlayerTransform!.Position = Game.BankComponent!.GetUnlockComponent()!.Transform.Position;
        for (var waited = 0f; waited < 30f && (Player.CurrentBankStage == stage || Game.IsInteracting); waited += 0.25f)
            Session.Engine.StepSeconds(0.25);
        Game.PlayerTransform.Position = Vector3.Zero;
        Session.Engine.StepFrames(2);
    }

    private static Aabb Counter(BankComponent bank) =>
        bank.GetComponentsInChildren<BoxCollider>().Single(box => box.GameObject.Name == "Counter").Bounds;

    private static UpgradeComponent Hire(BankComponent bank, string title) =>
        bank.GetComponentsInChildren<UpgradeComponent>(includeInactive: true).Single(upgrade => upgrade.GetTitle() == title);

    /// <summary>The one object of the bank named <paramref name="name"/>, shown or not.</summary>
    private static GameObject Part(BankComponent bank, string name) =>
        PartOrNull(bank, name) ?? throw new InvalidOperationException($"{bank.GameObject.Name} has no {name}");

    private static GameObject? PartOrNull(BankComponent bank, string name) =>
        bank.GetComponentsInChildren<Transform>(includeInactive: true).SingleOrDefault(node => node.GameObject.Name == name)?.GameObject;

    private static bool HireZoneShown(BankComponent bank, string title) =>
        Hire(bank, title).GetZone() is { } zone && zone.GameObject.ActiveInHierarchy;
}
