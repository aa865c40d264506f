/*
 * Checks how the storage system follows the safes on the floor: one bubble per live safe, a lookup
 * for a safe with room, and a pointer event when a safe fills. The safes announce their own
 * changes, so the tests act on a safe and then ask the system what it knows.
 */
using Brannoc;
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Floor.Storages;

public sealed class StorageSystemTests : FloorTest
{
    [Fact]
    public void EachSafeGetsOneBubbleThoughItAnnouncesItselfOnEveryUpgradeAndLosesItWhenDisabled()
    {
        StartFloor();
        var system = Bootstrap.GetSystem<StorageSystem>();
        // The template and its holder are in place before the safe exists, so its first
        // announcement can already produce a bubble.
        system.bubbleTemplate = BubbleTemplate();
        var holder = UIManager.GetUIScreen<StoragesScreenUI>().bubbleHolder = new GameObject("Bubbles").Transform;
        var storage = MakeStorage(MakeRecord(ItemType.Cash), startingCapacity: 10, growth: 5);

        storage.InitializeStorage(3, 0);
        // Two upgrades announce the safe twice more and raise the capacity to 10 + 5 * 2 = 20. The
        // holder must still have one child, whose label follows the change.
        storage.GetUpgrade()!.ProgressUpgrade(false);
        storage.GetUpgrade()!.ProgressUpgrade(false);

        Assert.Equal(1, holder.ChildCount);
        Assert.Equal("3/20", storage.textLabel!.Value);
        Assert.Equal("bubble_cash", holder.GetChild(0).GameObject.GetComponentInChildren<Image>()!.Sprite);
        storage.GameObject.SetActive(false);
        Engine.Step();
        Assert.False(system.HasBubble(storage));
        Assert.Null(system.FindFreeStorage(ItemType.Cash));
    }

    [Fact]
    public void AFullSafeRaisesItsPointerAndTakingAnItemOutGivesItBackItsRoom()
    {
        StartFloor();
        var system = Bootstrap.GetSystem<StorageSystem>();
        system.OnInit();
        var cash = MakeRecord(ItemType.Cash);
        var storage = MakeStorage(cash, startingCapacity: 1, eventName: "cash_2");
        storage.InitializeStorage(0, 0);
        Engine.StepSeconds(1.1);
        var pointers = new List<string>();
        StorageSystem.OnStoragePointer += (id, _, _) => pointers.Add(id);

        // With a capacity of 1, a single deposit fills the safe and takes it out of the free
        // lookup; the take below puts it back.
        storage.AddItemInStorage(Items.CreateItem(cash, null), null);
        Assert.Null(system.FindFreeStorage(ItemType.Cash));
        var taken = storage.TakeItemFromStorage();

        Assert.Equal(["cash_2_pointer"], pointers);
        Assert.Equal(ItemType.Cash, taken!.itemType);
        Assert.Same(storage.GetDropTransform(), taken.Transform.Parent);
        Assert.Same(storage, system.FindFreeStorage(ItemType.Cash));
        // Taking from an empty safe gives null and does not throw.
        Assert.Null(storage.TakeItemFromStorage());
    }

    /// <summary>
    /// Nests the label inside the icon and leaves the root inactive, so the image and text have to
    /// be found below the root.
    /// </summary>
    private static GameObject BubbleTemplate()
    {
        var bubble = Inactive("Bubble");
        var icon = new GameObject("Icon");
        icon.Transform.SetParent(bubble.Transform, false);
        icon.AddComponent<Image>();
        var label = new GameObject("Label");
        label.Transform.SetParent(icon.Transform, false);
        label.AddComponent<Text>();
        return bubble;
    }
}
