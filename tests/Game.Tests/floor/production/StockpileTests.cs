/*
 * Checks how stockpiles exchange items with carriers: which item moves, how both stacks settle,
 * what blocks a transfer and who is served when two carriers stand at one pile. Most tests pair a
 * pile and a carrier directly through Stockpiles.AddStockpile and then step the engine, which
 * moves the items over time. The last one gives the carriers bodies and moves them to and from the
 * pile, so that the pairing comes from their positions.
 */
using System.Numerics;
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Floor.Production;

public sealed class StockpileTests : ProductionFloorTest
{
    [Fact]
    public void AGrabbingStockpileTakesTheCarriersTopmostItemsOfItsKindOneAtATimeAndStacksThemUpward()
    {
        StartProduction();
        var paper = MakeRecord(ItemType.PrintingPaper);
        var cash = MakeRecord(ItemType.Cash);
        var pile = MakeStockpile(StockpileType.Grabbing, ItemType.PrintingPaper, 10);
        var player = MakeCarrier("Player", isPlayer: true);
        // From the bottom up the player holds paper, cash, paper, so the pile has to pass over the
        // cash to reach the second sheet.
        var bottomPaper = Put(player, paper);
        var money = Put(player, cash);
        var topPaper = Put(player, paper);
        var donated = 0;
        StockpileComponent.OnDonatedItems += () => donated++;

        Stockpiles.AddStockpile(pile, player);
        // A single step moves one sheet only, and it is the upper one.
        Engine.Step();
        Assert.Equal([topPaper], pile.GetItems());
        Engine.StepSeconds(0.16);
        Engine.StepSeconds(1);

        // GetItems lists the newest item first, so the reversed list gives the order of arrival:
        // the top sheet, then the bottom one.
        Assert.Equal([topPaper, bottomPaper], pile.GetItems().Reverse());
        Assert.Equal([money], player.GetContents());
        Assert.Equal(2, donated);
        Assert.False(topPaper.IsFree);
        // Each item lies 0.2 above the one before: the first taken rests at 0.2 and the second at
        // 0.4.
        Assert.Equal(new Vector3(0, 0.2f, 0), topPaper.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 0.4f, 0), bottomPaper.Transform.LocalPosition);
        // The cash began in slot 1 and has to end in slot 0, since the sheet below it is gone.
        Assert.Equal(player.SlotPosition(money, 0), money.Transform.LocalPosition);
    }

    [Fact]
    public void TheItemsAboveATakenItemStartSlidingDownAtOnceHoweverHighItLay()
    {
        StartProduction();
        var paper = MakeRecord(ItemType.PrintingPaper);
        var cash = MakeRecord(ItemType.Cash);
        var pile = MakeStockpile(StockpileType.Grabbing, ItemType.PrintingPaper, 10);
        var player = MakeCarrier("Player", capacity: 30, isPlayer: true);
        // Twenty items below put the paper in slot 20 and the last cash in slot 21, high enough
        // for a delay per slot to show.
        for (var i = 0; i < 20; i++)
            Put(player, cash);
        Put(player, paper);
        var above = Put(player, cash);
        var slot = above.Transform.LocalPosition;

        // A deposit's slide waits 0.005 s per slot below (0.1 s here); the stockpile's starts in the same frame.
        Stockpiles.AddStockpile(pile, player);
        Engine.StepFrames(2);

        // Two frames are far shorter than a 0.1 s wait, so any clear drop proves that the slide
        // has begun; the message gives both heights on failure.
        Assert.True(above.Transform.LocalPosition.Y < slot.Y - 0.01f, $"{above.Transform.LocalPosition.Y} against {slot.Y}");
        Engine.StepSeconds(0.3);
        // With the paper gone, the cash settles one slot lower, in slot 20.
        Assert.Equal(player.SlotPosition(above, 20), above.Transform.LocalPosition);
    }

    [Fact]
    public void AGivingStockpileHandsItsTopItemToACarrierWithRoomAndAGrabBox()
    {
        StartProduction();
        var cash = MakeRecord(ItemType.Cash);
        var pile = MakeStockpile(StockpileType.Giving, ItemType.Cash, 10);
        for (var i = 0; i < 4; i++)
            pile.AddItem(Items.CreateItem(cash, null), 0.1f);
        // Room for 3 against 4 items on the pile, so the carrier's capacity ends the transfer and
        // one item stays behind.
        var carrier = MakeCarrier("Carrier", capacity: 3);

        Stockpiles.AddStockpile(pile, carrier);
        Engine.StepSeconds(1);

        Assert.Equal(3, carrier.Count);
        Assert.Equal(1, pile.GetStackCount());
    }

    [Fact]
    public void DuringARobberyNoStockpileMovesItems()
    {
        StartProduction();
        var cash = MakeRecord(ItemType.Cash);
        var pile = MakeStockpile(StockpileType.Giving, ItemType.Cash, 10);
        pile.AddItem(Items.CreateItem(cash, null), 0.1f);
        var carrier = MakeCarrier("Carrier");
        Game.IsRobberyInProgress = true;

        Stockpiles.AddStockpile(pile, carrier);
        Engine.StepSeconds(1);
        Assert.Equal(0, carrier.Count);
        // The pairing made during the robbery still stands, so clearing the flag is enough for the
        // item to move; AddStockpile is not called again.
        Game.IsRobberyInProgress = false;
        Engine.StepSeconds(0.2);

        Assert.Equal(1, carrier.Count);
    }

    [Fact]
    public void OfTwoCarriersTheLaterIsServedAndWhenTheEarlierLeavesNeitherIs()
    {
        StartProduction();
        var cash = MakeRecord(ItemType.Cash);
        var pile = MakeStockpile(StockpileType.Giving, ItemType.Cash, 20, position: Vector3.Zero);
        for (var i = 0; i < 10; i++)
            pile.AddItem(Items.CreateItem(cash, null), 0.1f);
        var first = WithBody(MakeCarrier("First"), new Vector3(10, 0, 0));
        var second = WithBody(MakeCarrier("Second"), new Vector3(-10, 0, 0));
        // One step with both bodies ten units away, so that neither is at the pile before the
        // moves begin.
        Engine.Step();

        first.Transform.Position = new Vector3(0.5f, 0, 0);
        Engine.StepSeconds(0.1);
        // The second carrier joins while the first is still there and takes over: the first ends
        // with at most one item, the second with three or more.
        second.Transform.Position = new Vector3(-0.5f, 0, 0);
        Engine.StepSeconds(0.5);
        var firstTook = first.Count;
        var secondTook = second.Count;
        // Only the first carrier leaves. The second keeps its place at the pile, yet its count
        // must not change in the next half second and no pairing may remain served.
        first.Transform.Position = new Vector3(10, 0, 0);
        Engine.StepSeconds(0.5);

        Assert.InRange(firstTook, 0, 1);
        Assert.True(secondTook >= 3);
        Assert.Equal(secondTook, second.Count);
        Assert.Empty(Stockpiles.GetServed());
    }

    /// <summary>
    /// Sets the position before adding the controller, so the body first exists away from the pile,
    /// and returns the same carrier so calls can be nested.
    /// </summary>
    private static StackComponent WithBody(StackComponent carrier, Vector3 position)
    {
        carrier.Transform.Position = position;
        carrier.GameObject.AddComponent<CharacterController>();
        return carrier;
    }
}
