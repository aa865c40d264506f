/*
 * Tests two floor components: a push trigger that moves its character away from a neighbour, and a
 * ReplaceComponent that swaps placeholder items for copies of a template. Both build their objects
 * inactive and activate them once wired. The push then works over stepped frames, while the swap
 * is set off by InitializeUpgrades on the same object.
 */
using System.Numerics;
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Floor.Player;

public sealed class PushAndReplaceTests : CarrierFloorTest
{
    [Fact]
    public void APushTriggerMovesItsCharacterStraightAwayFromWhatItTouchesAtThePushSpeed()
    {
        StartWalkingFloor(typeof(PushingSystem));
        var character = Inactive("Worker");
        character.AddComponent<CharacterController>();
        character.AddComponent<MoveComponent>();
        var push = new GameObject("Push");
        // The trigger sits on a child, but it is the parent character that must move.
        push.Transform.SetParent(character.Transform, false);
        push.AddComponent<SphereCollider>().IsTrigger = true;
        push.AddComponent<PushComponent>();
        character.SetActive(true);
        var other = new GameObject("Other Worker");
        // The neighbour is 0.5 away at (-0.3, -0.4), so the push points along (0.6, 0.8). That is
        // why Z must grow 4/3 times as fast as X, with no movement in Y.
        other.Transform.Position = new Vector3(-0.3f, 0, -0.4f);
        other.AddComponent<CharacterController>().Radius = 0.1f;

        Engine.StepSeconds(0.2);

        var moved = character.Transform.Position;
        Assert.Equal(0f, moved.Y, 3);
        Assert.True(moved.X > 0.03f && moved.Z > 0.04f, $"pushed away from the other: {moved}");
        Assert.Equal(4f / 3f, moved.Z / moved.X, 2);
    }

    [Fact]
    public void InitializingTheUpgradeSwapsEveryPlaceholderItemForTheTemplateInItsPlaceAndAddsTheScale()
    {
        StartWalkingFloor();
        var cash = MakeRecord(ItemType.Cash);
        var holder = Inactive("Templates");
        var bar = new GameObject("Gold Bar");
        bar.Transform.SetParent(holder.Transform, false);
        var shelf = Inactive("Shelf");
        var upgrade = shelf.AddComponent<UpgradeComponent>();
        var replace = shelf.AddComponent<ReplaceComponent>();
        replace.replacement = bar;
        replace.replacementScale = new Vector3(0.5f, 0, 0.5f);
        var row = new GameObject("Row");
        row.Transform.SetParent(shelf.Transform, false);
        for (var i = 0; i < 2; i++)
        {
            // Each placeholder gets its own position and yaw, so a copy put in the wrong place or
            // left unturned is noticed.
            var placeholder = Items.CreateItem(cash, row.Transform);
            placeholder.Transform.LocalPosition = new Vector3(i, 0.2f, 0);
            placeholder.Transform.LocalEulerAngles = new Vector3(0, 30 * i, 0);
        }
        shelf.SetActive(true);

        upgrade.InitializeUpgrades();
        Engine.Step();

        // Exactly two children must remain, so the copies take the place of the items instead of
        // joining them. Having no ItemComponent marks them as copies of the bar.
        Assert.Equal(2, row.Transform.ChildCount);
        for (var i = 0; i < 2; i++)
        {
            var copy = row.Transform.GetChild(i);
            Assert.Null(copy.GetComponent<ItemComponent>());
            Assert.Equal(new Vector3(i, 0.2f, 0), copy.LocalPosition);
            Assert.Equal(30f * i, copy.LocalEulerAngles.Y, 3);
            // The replacement scale is added, not multiplied: 1 + 0.5 = 1.5 on X and Z, and 1 + 0
            // leaves Y at 1.
            Assert.Equal(new Vector3(1.5f, 1, 1.5f), copy.LocalScale);
        }
    }
}
