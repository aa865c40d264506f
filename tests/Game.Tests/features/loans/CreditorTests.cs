/*
 * Tests the desk officer's cycle of fetching, serving and depositing. The tests build a desk with
 * an officer and usually a safe through the LoansFloorTest helpers, put the officer in a
 * situation, and then either call Creditors.Step for single decisions or run the engine until a
 * state is reached. The officer's state, its target storage and its stack are what the assertions
 * follow. StartLoans must run before anything is built, because it starts the loans and officer
 * systems.
 */
using System.Numerics;
using Brannoc;
using Kestle;

namespace Game.Tests.Features.Loans;

public sealed class CreditorTests : LoansFloorTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWaitingOfficerTakesOnePileItemPerStepThenDepositsIntoASafeOfItsKind(bool headless)
    {
        StartLoans();
        // The same counts and states are expected with the engine headless and not, so the
        // officer's work may not depend on rendering.
        Engine.IsHeadless = headless;
        var cash = MakeRecord(ItemType.Cash);
        var safe = MakeSafeAt(cash, new Vector3(6, 0, 0), capacity: 20, uniqueId: 0);
        var desk = MakeDesk(Vector3.Zero, withOfficer: true, officerCapacity: 5);
        var officer = desk.GetCreditor()!;
        for (var i = 0; i < 3; i++)
            desk.GetPile()!.AddItem(Items.CreateItem(cash, null));
        // The pile lays items with a pause of its own; stack them directly.
        Assert.Equal(3, desk.GetPile()!.Count);
        var counts = new List<int>();
        // Steps are called by hand to see one item move per call. The officer can carry 5, so it
        // is the emptied pile, not a full stack, that has it depositing after the third item.
        for (var i = 0; i < 3; i++)
        {
            Creditors.Step(officer);
            counts.Add(officer.GetStack()!.Count);
        }
        Assert.Equal([1, 2, 3], counts);
        Assert.Equal(ECreditorState.Depositing, officer.GetState());
        StepUntil(() => safe.GetAmount() == 3 && officer.GetState() == ECreditorState.Waiting, 10, "the three items deposited");
        Assert.Equal(ECreditorState.Waiting, officer.GetState());
        // Three deposited items bring Salary to 15, which works out at 5 for each item.
        Assert.Equal(15, Items.GetItemAmount(ItemType.Salary));
    }

    [Fact]
    public void AnAcceptedOfferSendsTheOfficerForWhatIsStillNeededAndItServesTheApplicant()
    {
        StartLoans();
        var cash = MakeRecord(ItemType.Cash);
        // The numbers force several trips: 10 items are needed, the officer carries 4, and the
        // safe holds 20, so the supply never runs out.
        var safe = MakeSafeAt(cash, new Vector3(6, 0, 0), capacity: 40, uniqueId: 0, amount: 20);
        var desk = MakeDesk(Vector3.Zero, withOfficer: true, officerCapacity: 4);
        var officer = desk.GetCreditor()!;
        var player = MakePlayer(new Vector3(8, 0, 8)).GetStack()!;
        var applicant = ArriveWithLoan(desk, Loan(cash, required: 10));
        EnterZone(desk, player);
        Panel.acceptButton!.Press();
        // Pressing accept picks the safe at once, with no engine step between.
        Assert.Equal((ECreditorState.Searching, safe), (officer.GetState(), officer.GetStorage()));
        StepUntil(() => officer.GetState() == ECreditorState.Serving, 10, "the officer back with a full stack");
        Assert.Equal(4, officer.GetStack()!.Count);
        Assert.Equal(16, safe.GetAmount());
        // Empty-handed at a desk still paying out, it fetches again; the payout ends the round trips.
        StepUntil(() => desk.IsWaiting(), 30, "the payout complete");
        // What left the safe and is not in the officer's hands must be the 10 paid out. Surplus
        // still carried does not upset the sum: 8 in the safe and 2 in hand give 20 - 8 - 2 = 10.
        Assert.Equal(10, 20 - safe.GetAmount() - officer.GetStack()!.Count);
        Assert.Equal(ELoandeskState.Idle, desk.GetState());
        StepUntil(() => officer.GetState() == ECreditorState.Waiting && officer.GetStack()!.Count == 0, 20, "the officer waiting empty-handed");
        Assert.Null(desk.GetCurrentApplicant());
        Assert.True(applicant.IsFulfilled());
    }

    /// <summary>
    /// The two searching cases share one officer state and differ only in whether its stack holds
    /// an item.
    /// </summary>
    public enum Start { SearchingEmpty, SearchingWithItems, Depositing, Waiting }

    [Theory]
    [InlineData(Start.SearchingEmpty, ECreditorState.Waiting)]
    [InlineData(Start.SearchingWithItems, ECreditorState.Depositing)]
    [InlineData(Start.Depositing, ECreditorState.Depositing)]
    [InlineData(Start.Waiting, ECreditorState.Waiting)]
    public void TheStartOfTheWaitTurnsAFetchingOfficerBackOrToDepositing(Start start, ECreditorState expected)
    {
        StartLoans();
        var cash = MakeRecord(ItemType.Cash);
        var safe = MakeSafeAt(cash, new Vector3(6, 0, 0), capacity: 40, uniqueId: 0, amount: 5);
        var desk = MakeDesk(Vector3.Zero, withOfficer: true);
        var officer = desk.GetCreditor()!;
        officer.SetState(start switch
        {
            Start.SearchingEmpty or Start.SearchingWithItems => ECreditorState.Searching,
            Start.Depositing => ECreditorState.Depositing,
            _ => ECreditorState.Waiting,
        });
        // A target is set in all four cases, so the null check at the end proves it was dropped
        // and not merely missing.
        officer.SetStorage(safe);
        if (start is Start.SearchingWithItems or Start.Depositing)
            Put(officer.GetStack()!, cash);
        // StartupWaiting is called directly, without an offer or payout, so the start of the wait
        // is the one thing that can change the officer's state.
        desk.SetLoan(Loan(cash, 3, wait: 60));
        desk.StartupWaiting();
        Assert.Equal(expected, officer.GetState());
        if (start == Start.SearchingWithItems)
            Assert.Null(officer.GetStorage());
    }

    [Fact]
    public void ServingAtAnIdleDeskDepositsAndAFilledSafeOrAWrongTopItemDropsTheTarget()
    {
        StartLoans();
        var cash = MakeRecord(ItemType.Cash);
        var gold = MakeRecord(ItemType.Gold);
        var cashSafe = MakeSafeAt(cash, new Vector3(6, 0, 0), capacity: 40, uniqueId: 0);
        var desk = MakeDesk(Vector3.Zero, withOfficer: true);
        var officer = desk.GetCreditor()!;
        // The desk has no loan, so an officer left in Serving has nobody to serve and must turn to
        // depositing.
        officer.SetState(ECreditorState.Serving);
        // Cash goes in first and Gold second, which leaves Gold on top; the top item decides which
        // safe fits.
        Put(officer.GetStack()!, cash);
        Put(officer.GetStack()!, gold);
        Creditors.Step(officer);
        Assert.Equal(ECreditorState.Depositing, officer.GetState());
        // Its top item is Gold, and no Gold safe has room: it keeps its items and the Cash safe is never its target.
        Creditors.Step(officer);
        Assert.Null(officer.GetStorage());
        // The Cash safe is forced as target with the officer already on its drop zone, so the next
        // step faces the mismatch at once: the target is cleared and both items stay.
        officer.SetStorage(cashSafe);
        officer.Transform.Position = cashSafe.dropzoneTransform!.Position;
        Creditors.Step(officer);
        Assert.Null(officer.GetStorage());
        Assert.Equal(2, officer.GetStack()!.Count);
        // Checking with no target left must not throw or change the state.
        officer.CheckTargetStorage();
        Assert.Equal(ECreditorState.Depositing, officer.GetState());
    }

    [Fact]
    public void NoDepositDuringACollectionOrBeforeTheDropZonesPauseEnds()
    {
        StartLoans();
        var cash = MakeRecord(ItemType.Cash);
        var safe = MakeSafeAt(cash, new Vector3(6, 0, 0), capacity: 40, uniqueId: 0);
        var desk = MakeDesk(Vector3.Zero, withOfficer: true);
        var officer = desk.GetCreditor()!;
        officer.SetState(ECreditorState.Depositing);
        Put(officer.GetStack()!, cash);
        // Standing on the drop zone already takes walking time out of the test, so the two blocks
        // alone can delay the deposit.
        officer.Transform.Position = safe.dropzoneTransform!.Position;
        Game.IsCollectionInProgress = true;
        StepSeconds(1f);
        Game.IsCollectionInProgress = false;
        // The delay is a point on the game clock, not a duration. It is set 1 s ahead: after 0.8 s
        // the item is still held, and after 1.8 s it is in the safe.
        Game.DropzoneExtraDelay = Time.TimeSinceStart + 1f;
        StepSeconds(0.8f);
        Assert.Equal((0, 1), (safe.GetAmount(), officer.GetStack()!.Count));
        StepSeconds(1f);
        Assert.Equal(1, safe.GetAmount());
    }
}
