/*
 * Checks how items are laid out in a pile and how a player standing in it takes them one by one.
 * StartPile builds the pile's trigger at X -8 and fills it; a test then creates a player inside
 * and lets time run. Taking depends on the player's stack, its free room and its cooldown, and
 * goes on without a new entry as long as the player stays.
 */
using System.Numerics;
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Floor.Grabbing;

public sealed class PileTests : CarrierFloorTest
{
    private ScriptableItem cash = null!;
    private PileComponent pile = null!;

    private void StartPile(int count, int piles = 3)
    {
        StartWalkingFloor();
        cash = MakeRecord(ItemType.Cash);
        var pileObject = Inactive("Pile");
        pileObject.Transform.Position = new Vector3(-8, 0, 0);
        var box = pileObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3, 2, 3);
        pile = pileObject.AddComponent<PileComponent>();
        // Set while the object is inactive, so that the row width is in place before the pile
        // wakes and before items are added.
        pile.piles = piles;
        pileObject.SetActive(true);
        for (var i = 0; i < count; i++)
            pile.AddItem(Items.CreateItem(cash, null));
    }

    /// <summary>
    /// With three items to a row, the row is index / 3 and the place in it index % 3. Index 7 gives
    /// row 2 and place 1: height 2 x 0.175 = 0.35 and 1 x 0.6 along.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(1, 0f, 0.6f)]
    [InlineData(2, 0f, 1.2f)]
    [InlineData(3, 0.175f, 0f)]
    [InlineData(7, 0.35f, 0.6f)]
    public void ItemsLieInRowsOfThePileWidthStackedUpward(int index, float height, float along)
    {
        StartPile(count: 8);
        // Gives the added items time to reach their places before their positions are compared.
        Engine.StepSeconds(0.3);
        var expected = new Vector3(0, height, along);
        Assert.Equal(expected, pile.SlotPosition(index));
        Assert.True(Vector3.Distance(expected, pile.Transform.GetChild(index).LocalPosition) < 1e-4f);
    }

    [Fact]
    public void APlayerStandingInAPileOfFiveTakesOneEveryTenthOfASecond()
    {
        StartPile(count: 5);
        var player = MakePlayer(new Vector3(-8, 0, 0));
        var taken = new List<float>();
        PileComponent.OnItemTaken += () => taken.Add(Time.TimeSinceStart);

        Engine.StepSeconds(1);

        Assert.Equal(5, taken.Count);
        // Five items have four gaps of 0.1 seconds. The comparison is rounded to one decimal,
        // which absorbs the step size.
        Assert.Equal(0.4f, taken[4] - taken[0], 1);
        Assert.Equal(5, player.GetStack()!.GetContents().Count);
        Assert.False(pile.HasItems());
    }

    /// <summary>A stack cooling down used to lose the item taken off the pile for it.</summary>
    [Fact]
    public void AStackThatIsCoolingDownLeavesThePileAsItIs()
    {
        StartPile(count: 2);
        var player = MakePlayer(new Vector3(-8, 0, 0));
        player.GetStack()!.CooldownStacking(0.5f);

        Engine.StepSeconds(0.3);
        Assert.Equal(2, pile.Count);
        Assert.Empty(player.GetStack()!.GetContents());

        // Now 0.8 seconds in, 0.3 past the cooldown, which is enough for two items. The player has
        // not moved, so the pile must retry by itself.
        Engine.StepSeconds(0.5);
        Assert.Equal(0, pile.Count);
        Assert.Equal(2, player.GetStack()!.GetContents().Count);
    }

    /// <summary>
    /// The passer has a collider but is given no stack. Its exit must not clear the player's stack
    /// from the pile, or the items left after 0.15 seconds would stay there.
    /// </summary>
    [Fact]
    public void SomeoneElseLeavingThePileZoneDoesNotStopThePlayersTaking()
    {
        StartPile(count: 6);
        var passer = new GameObject("Passer");
        passer.Transform.Position = new Vector3(-8, 0, 0);
        passer.AddComponent<CharacterController>();
        var player = MakePlayer(new Vector3(-8, 0, 0));
        Engine.StepSeconds(0.15);

        passer.Transform.Position = new Vector3(8, 0, 0);
        Engine.StepSeconds(1);

        Assert.Equal(6, player.GetStack()!.GetContents().Count);
    }

    [Fact]
    public void APlayerLeavingThePileStopsTakingAndAFullStackTakesNothingTillThePlayerIsBack()
    {
        StartPile(count: 6);
        var player = MakePlayer(new Vector3(-8, 0, 0), capacity: 2);
        Engine.StepSeconds(0.5);
        Assert.Equal(4, pile.Count);

        // Emptying and moving happen with no step between them, so the pile gets no chance to
        // refill the stack before the player is gone.
        player.GetStack()!.EmptyStack();
        player.Transform.Position = new Vector3(8, 0, 0);
        Engine.StepSeconds(0.5);
        Assert.Equal(4, pile.Count);
        Assert.Null(pile.CurrentStack);

        // The pile sleeps while nobody stands in it, and wakes when the player walks back in.
        player.Transform.Position = new Vector3(-8, 0, 0);
        Engine.StepSeconds(0.5);
        Assert.Equal(2, pile.Count);
    }
}
