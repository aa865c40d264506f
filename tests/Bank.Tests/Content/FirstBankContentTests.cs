/*
 * Examines the first bank through its live objects: the inherited session loads the game, and each
 * test finds components, systems or static lists in it and asserts on them. State moves only when
 * a test calls OpenStages, steps the engine or switches the language, so readings taken before and
 * after such a call belong to different moments. The two text tests first wait for a language to
 * become active. The last test also reads the log, so an error recorded by then fails it even if
 * the objects look right.
 */
using Bank.Tests.Support;
using Brannoc;
using Kestle;
using Tavrin;
using Tavrin.Localization;

namespace Bank.Tests.Content;

/// <summary>The first bank as the program loads it: its floor, points, queues, safes, player, cameras and HUD.</summary>
public sealed class FirstBankContentTests : LoadedGameTest
{
    [Fact]
    public void TheFloorHasAnEntranceWalkableSpawnAndExitPointsAndAQueueInsideASecondOneFromStage1AndAThirdFromStage4()
    {
        // One of each is enough here; these searches do not count how many there are.
        Assert.NotNull(EngineObject.FindFirstObjectByType<InsidePointComponent>());
        Assert.NotNull(EngineObject.FindFirstObjectByType<OutsidePointComponent>());
        Assert.NotNull(EngineObject.FindFirstObjectByType<GateComponent>());
        var spawns = GameObject.FindGameObjectsWithTag(ClientsSystem.SpawnPointTag);
        var exits = GameObject.FindGameObjectsWithTag(QueueSystem.ExitPointTag);
        // Assert.All passes on an empty collection, so the point checks below mean something only
        // once both arrays are known to hold points.
        Assert.NotEmpty(spawns);
        Assert.NotEmpty(exits);
        Assert.All(spawns.Concat(exits), point => Assert.True(Walkable(point.Transform.Position), point.Name));
        // Pairs each spawn with each exit, and needs a BoxCollider on every exit to read its
        // bounds.
        Assert.All(spawns, spawn => Assert.All(exits, exit =>
            Assert.False(exit.GetComponent<BoxCollider>()!.Bounds.Contains(spawn.Transform.Position), $"{spawn.Name} lies in {exit.Name}")));
        // The static list is read three times as stages open, giving 1, 2 and 3 queues. The first
        // count must come before any OpenStages call.
        Assert.Single(QueueSystem.QueueList);

        OpenStages(1);
        Assert.Equal(2, QueueSystem.QueueList.Count);
        OpenStages(4);
        Assert.Equal(3, QueueSystem.QueueList.Count);
        Assert.Equal(15, QueueSystem.QueueCapacity);
        Assert.All(QueueSystem.QueueList, queue => Assert.True(Walkable(queue.Transform.Position), queue.Name));
    }

    /// <summary>On a floor rectangle of the bank's area and clear of its obstacles.</summary>
    private static bool Walkable(System.Numerics.Vector3 point)
    {
        // Height is ignored: only X and Z are tested. Floors may be several rectangles and one is
        // enough, but a single obstacle over the point rejects it, even where a floor rectangle
        // contains it.
        var area = EngineObject.FindFirstObjectByType<NavigationSurface>()!.Area!;
        return area.Floors.Any(floor => floor.Contains(point.X, point.Z)) && !area.Obstacles.Any(obstacle => obstacle.Contains(point.X, point.Z));
    }

    [Fact]
    public void TheCashCounterHasSafesWithTheirDropZonesRestoredAndTheirIdsApart()
    {
        // Cash II opens with stage 1.
        OpenStages(1);
        // The search leaves out inactive objects, so stage 1 has to be open for the second zone to
        // count.
        var zones = EngineObject.FindObjectsByType<DropzoneComponent>();
        Assert.True(zones.Length >= 2);
        var safes = zones.Select(zone => zone.GetStorage(ItemType.Cash)!).ToList();
        Assert.All(safes, safe => Assert.True(safe.IsInitialized() && safe.GetCapacity() > 0));
        // Equal counts mean no repeats. Two safes with the same id would fail, and so would two
        // zones resolving to one safe.
        Assert.Equal(safes.Count, safes.Select(s => s.GetUniqueID()).Distinct().Count());
        var upgrades = EngineObject.FindObjectsByType<UpgradeComponent>();
        Assert.Equal(upgrades.Length, upgrades.Select(u => u.GetUniqueID()).Distinct().Count());
        // Both ends are included, so with the uniqueness check above at most 17 active upgrades
        // fit into this range.
        Assert.All(upgrades, upgrade => Assert.InRange(upgrade.GetUniqueID(), 0, 16));
        Assert.Contains(ItemType.Cash, Bootstrap.GetSystem<ClientsSystem>().ClientItems.Select(item => item.ItemType));
    }

    /// <summary>Guards against labels that keep the key they read before the service chose a language, and against content naming keys that have no translation.</summary>
    [Fact]
    public void TheUpgradeAndItemNamesAreTranslatedOnceTheLocalizationServiceHasALanguage()
    {
        // Steps until a language is active, for 600 frames at most; a service that does not exist
        // yet counts as not ready. Running out of frames does not fail here, so the assertions
        // below have to catch it.
        for (var frame = 0; Core.Localization?.ActiveLanguage is null && frame < 600; frame++)
            Session.Engine.Step();

        var upgrades = EngineObject.FindObjectsByType<UpgradeComponent>().Where(upgrade => upgrade.Title.Key.Length > 0).ToList();
        // Proves that the list is not empty and that real text came back, before the comparison of
        // all names with their keys.
        Assert.Contains("Cash I", upgrades.Select(upgrade => upgrade.GetName()));
        Assert.All(upgrades, upgrade => Assert.NotEqual(upgrade.Title.Key, upgrade.GetName()));
        var items = Bootstrap.GetSystem<LoadingItemsSystem>().GetItems().Where(item => item.NameKey.Length > 0).ToList();
        Assert.NotEmpty(items);
        Assert.All(items, item => Assert.NotEqual(item.NameKey, item.Name));
    }

    [Fact]
    public void TheScreensFixedLabelsShowTheirTextInTheActiveLanguage()
    {
        for (var frame = 0; Core.Localization?.ActiveLanguage is null && frame < 600; frame++)
            Session.Engine.Step();

        // Shown as they would be: the screens and the faces of their buttons open.
        var adapters = EngineObject.FindObjectsByType<LocalizedLabel>(includeInactive: true);
        // Keeps the Text component, not its string, so the same list shows the new text after the
        // switch to Arabic below.
        var labels = adapters.Select(label => (textKey: label.Controller.localizedStringKey, Text: label.GetComponent<Text>()!)).ToList();
        foreach (var (_, text) in labels)
        {
            // Activates the label and then each ancestor up to the root, because one inactive
            // parent is enough to keep a label hidden.
            for (var node = text.Transform; node != null; node = node.Parent)
                node.GameObject.SetActive(true);
        }
        Assert.Contains(labels, label => label.textKey == "ui.button.claim" && label.Text.Value == "CLAIM");
        Assert.Contains(labels, label => label.textKey == "ui.button.no_video");
        Assert.All(labels, label => Assert.NotEqual(label.textKey, label.Text.Value));

        // Every box holds its text in both languages without shrinking it to a size nobody reads.
        Assert.All(adapters, label => Assert.InRange(label.Scale, 0.6f, 1f));

        // No frame is stepped after the switch, so the labels must have changed by the time this
        // call returns.
        Core.Localization!.SetActiveLanguage("Arabic");
        // "and" binds tighter than "or", giving two ranges: Arabic letters and their joined
        // presentation forms. One such character is enough, so numbers or signs may stand beside
        // it, but a label with only Latin text fails.
        Assert.All(labels, label => Assert.True(label.Text.Value.Any(c => c is >= '\u0600' and <= '\u06FF' or >= '\uFB50' and <= '\uFEFC'), label.textKey));
        Assert.All(adapters, label => Assert.InRange(label.Scale, 0.6f, 1f));
    }

    [Fact]
    public void ThePlayerIsBoundToItsUpgradesAndFollowedByTheCameraAndTheHudShowsMoneyAndTheJoystick()
    {
        var player = Assert.Single(EngineObject.FindObjectsByType<PlayerComponent>());
        Assert.Equal("Speed", player.GetSpeedUpgrade()!.GetTitle());
        Assert.Equal("Capacity", player.GetCapacityUpgrade()!.GetTitle());
        // The upgrade's value for level 1 is cast to a whole number before it is compared with the
        // stack's capacity.
        Assert.Equal((int)player.GetCapacityUpgrade()!.GetValue(1), player.GetStack()!.GetCapacity());

        var rig = Bootstrap.GetSystem<CameraSystem>();
        Assert.Same(player.Transform, rig.followingCamera!.Follow);
        Assert.NotNull(rig.GetTargetingCamera());
        // Compares references: the main camera's brain must be running the very camera that
        // follows the player, although a targeting camera exists too.
        Assert.Same(rig.followingCamera, Kestle.Camera.Main!.GetComponent<CameraBrain>()!.LiveCamera);

        var money = Bootstrap.GetSystem<PlayerGameData>().GameData.ItemPanels[ItemType.Salary];
        Assert.True(money.GameObject.ActiveInHierarchy);
        // Holds only while the session starts without money, so a starting balance would change
        // this text.
        Assert.Equal("0$", money.labelText!.Value);
        var joystick = UIManager.GetUIScreen<GameplayScreenUI>().inputJoystick!;
        Assert.True(joystick.GameObject.ActiveInHierarchy);
        Assert.Same(joystick, Bootstrap.GetSystem<InputSystem>().Joystick);
        Assert.Empty(Log.Messages(LogSeverity.Error));
        Assert.Empty(Log.Messages(LogSeverity.Exception));
    }
}
