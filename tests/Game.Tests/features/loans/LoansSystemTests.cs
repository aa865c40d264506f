/*
 * Tests the whole course of a loan across LoansSystem, its desks, the panel and the bubbles:
 * offer, payout, wait and return, plus the ways it can be cut short. A test usually brings an
 * applicant to a desk, lets the player enter the zone, presses a panel button and then steps the
 * clock. Some skip the first half by giving the desk a loan and calling StartupWaiting, and the
 * overlap tests move the player for real so that the triggers fire. Events, analytics statuses and
 * the desk's state show the outcome.
 */
using System.Numerics;
using Brannoc;
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Features.Loans;

public sealed class LoansSystemTests : LoansFloorTest
{
    [Fact]
    public void AnAcceptedLoanIsPaidOutWaitedForAndReturnedOntoThePile()
    {
        StartLoans();
        var cash = MakeRecord(ItemType.Cash);
        MakeStorage(cash);
        var desk = MakeDesk(new Vector3(0, 0, -5));
        // Placed well outside the desk's zone, so the player takes part only when EnterZone says
        // so.
        var player = MakePlayer(new Vector3(8, 0, 8), capacity: 10).GetStack()!;
        var helper = MakeCarrier("Helper");
        for (var i = 0; i < 4; i++)
        {
            Put(player, cash);
            Put(helper, cash);
        }
        // One shared log for all events, so the final comparison checks their order and not just
        // that each was raised.
        var log = new List<string>();
        LoansSystem.OnApplicantPointer += (id, _, _) => log.Add("pointer " + id);
        LoansSystem.OnLoanAccepted += () => log.Add("accepted");
        LoansSystem.OnApplicantAccepted += _ => log.Add("officer told");
        LoansSystem.OnLoanProvided += () => log.Add("provided");
        LoandeskComponent.OnWaitingStarted += _ => log.Add("wait");
        LoansSystem.OnLoanReturned += () => log.Add("returned");
        var applicant = ArriveWithLoan(desk, Loan(cash, required: 3, modifier: 2, wait: 10));

        EnterZone(desk, player);
        Assert.True(Panel.IsPanelShown());
        Assert.True(Game.IsLoansMenuOpen);
        Assert.True(Panel.acceptButton!.Press());
        Assert.False(Game.IsLoansMenuOpen);
        Assert.Equal(ELoandeskState.Loaning, desk.GetState());
        Assert.Equal("0/3", applicant.GetItemBubble()!.GetText());

        // Two stacks in the zone: one item from each per 0.1 s step, and none once the applicant is full.
        EnterZone(desk, helper);
        StepUntil(() => applicant.GetStack()!.Count > 0, 1, "the first payout step");
        // Both stacks began with 4 and gave one each, so the applicant has 2 of 3.
        Assert.Equal((3, 3, 2), (player.Count, helper.Count, applicant.GetStack()!.Count));
        Assert.Equal("2/3", applicant.GetItemBubble()!.GetText());
        var firstStep = Time.TimeSinceStart;
        StepUntil(() => applicant.GetStack()!.Count == 3, 1, "the second payout step");
        Assert.InRange(Time.TimeSinceStart - firstStep, 0.09f, 0.12f);
        // One item was missing, so the first stack in the zone gave it and the second kept its 3.
        Assert.Equal((2, 3), (player.Count, helper.Count));
        StepSeconds(0.3f);
        // 8 items at the start minus 3 lent leaves 5; another payout step after the applicant is
        // full would lower this.
        Assert.Equal(5, player.Count + helper.Count);
        Assert.True(desk.IsWaiting());
        Assert.Null(desk.GetCurrentApplicant());
        Assert.Contains(desk, Game.LoanBubbles);
        // The wait of 10 s reads 9 straight away, because the time left is counted one second
        // short.
        Assert.Equal("00:09", Loans.GetCooldownBubbles()[desk].GetText());

        StepSeconds(10f);
        var returning = desk.GetCurrentApplicant()!;
        Assert.True(returning.IsReturning());
        // The return is the 3 lent items times the factor 2.
        Assert.Equal(6, returning.GetStack()!.Count);
        // Activating takes the place of the walk back; from here on the items go onto the pile.
        Loans.ActivateApplicant(returning);
        StepUntil(() => desk.GetPile()!.Count == 6, 5, "the return laid on the pile");
        Assert.False(desk.IsBusy());
        Assert.Equal(["pointer loanDesk_1", "accepted", "officer told", "provided", "wait", "returned"], log);
        Assert.Equal(["accepted", "recieved"], LoanStatuses());
    }

    [Fact]
    public void LeavingTheZoneKeepsTheOfferAndRejectFreesTheDesk()
    {
        StartLoans();
        var cash = MakeRecord(ItemType.Cash);
        var desk = MakeDesk(Vector3.Zero);
        var player = MakePlayer(new Vector3(8, 0, 8)).GetStack()!;
        var applicant = ArriveWithLoan(desk, Loan(cash, 3));
        EnterZone(desk, player);
        ExitZone(desk, player);
        // Leaving closes the menu only. The desk stays active, so the same offer opens again on
        // the next entry.
        Assert.False(Game.IsLoansMenuOpen);
        Assert.True(desk.IsActive());
        EnterZone(desk, player);
        Assert.True(Panel.IsPanelShown());
        var rejected = 0;
        LoansSystem.OnLoanRejected += () => rejected++;
        Assert.True(Panel.rejectButton!.Press());
        Assert.Equal(1, rejected);
        Assert.False(desk.IsBusy());
        Assert.False(desk.IsActive());
        Assert.Contains(Reactions, r => r.Reaction == ReactionType.Angry);
        Assert.Equal(["rejected"], LoanStatuses());
        // A destination other than where it stands shows that the rejected applicant has been sent
        // away.
        Assert.NotEqual(applicant.Transform.Position, applicant.GetNavAgent()!.Destination);
    }

    [Fact]
    public void LeavingAnOverlappingZoneKeepsThePanelOfTheZoneThePlayerStillStandsIn()
    {
        StartLoans();
        // The zones overlap from x 0.5 to 1.5; only the second desk has an offer.
        var first = MakeDesk(Vector3.Zero, uniqueId: 1);
        var second = MakeDesk(new Vector3(2, 0, 0), uniqueId: 2);
        // At x -1 the player is in the first zone alone, at x 1 in both, and at x 3 in the second
        // alone.
        var player = MakePlayer(new Vector3(-1, 0, 1.5f));
        ArriveWithLoan(second, Loan(MakeRecord(ItemType.Cash), 3));
        Engine.Step();
        Assert.Contains(player.GetStack()!, first.GetLoanzone()!.GetStacks());
        Assert.False(Panel.IsPanelShown());

        player.Transform.Position = new Vector3(1, 0, 1.5f);
        Engine.Step();
        Assert.True(Panel.IsPanelShown());

        // Leaving the first zone must not close the panel, because the offer on it belongs to the
        // second desk.
        player.Transform.Position = new Vector3(3, 0, 1.5f);
        Engine.Step();
        Assert.DoesNotContain(player.GetStack()!, first.GetLoanzone()!.GetStacks());
        Assert.True(Panel.IsPanelShown());
        Assert.True(Game.IsLoansMenuOpen);
        Assert.True(Panel.acceptButton!.Press());
        Assert.Equal(ELoandeskState.Loaning, second.GetState());
    }

    [Fact]
    public void LeavingTheZoneOfTheShownOfferShowsTheOfferOfTheZoneThePlayerStillStandsIn()
    {
        StartLoans();
        // The zones overlap from x 0.5 to 1.5; both desks have an offer.
        var first = MakeDesk(Vector3.Zero, uniqueId: 1);
        var second = MakeDesk(new Vector3(2, 0, 0), uniqueId: 2);
        var player = MakePlayer(new Vector3(8, 0, 8));
        ArriveWithLoan(first, Loan(MakeRecord(ItemType.Cash), 3));
        ArriveWithLoan(second, Loan(MakeRecord(ItemType.Gold), 4));
        Engine.Step();
        player.Transform.Position = new Vector3(-1, 0, 1.5f);
        Engine.Step();
        Assert.True(Panel.IsPanelShown());

        // Steps into the overlap and back out, so the second zone is the one left while the first
        // is still occupied.
        player.Transform.Position = new Vector3(1, 0, 1.5f);
        Engine.Step();
        player.Transform.Position = new Vector3(-1, 0, 1.5f);
        Engine.Step();
        Assert.DoesNotContain(player.GetStack()!, second.GetLoanzone()!.GetStacks());
        Assert.True(Panel.IsPanelShown());
        Assert.True(Game.IsLoansMenuOpen);
        Assert.True(Panel.acceptButton!.Press());
        // Accepting must reach the first desk alone; the second keeps its offer open and
        // untouched.
        Assert.Equal((ELoandeskState.Loaning, ELoandeskState.Idle), (first.GetState(), second.GetState()));
        Assert.True(second.IsActive());
    }

    [Fact]
    public void APlayerAlreadyInTheZoneGetsNoPanelUntilEnteringAgain()
    {
        StartLoans();
        var desk = MakeDesk(Vector3.Zero);
        var player = MakePlayer(new Vector3(8, 0, 8)).GetStack()!;
        // The steps of ArriveWithLoan are written out so that the player can enter between the
        // desk being occupied and the applicant arriving.
        var applicant = Loans.CreateApplicant()!;
        applicant.SetLoan(Loan(MakeRecord(ItemType.Cash), 3));
        applicant.SetLoandesk(desk);
        desk.OccupyWith(applicant);
        EnterZone(desk, player);
        Loans.ActivateApplicant(applicant);
        Assert.False(Panel.IsPanelShown());
        ExitZone(desk, player);
        EnterZone(desk, player);
        Assert.True(Panel.IsPanelShown());
    }

    /// <summary>
    /// The first case has neither the option nor the boost and goes through a video; the other two
    /// skip at once. All three must end in the same state.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ASkipWithoutVideoSendsTheReturnAtOnceAndTheStoppedWaitNeverEnds(bool noVideoOption, bool boost)
    {
        StartLoans();
        Player.IsNoRvsEnabled = noVideoOption;
        if (boost)
            Game.ActiveBoosts.Add(EBoostType.SkipLoanTimers);
        // A video is on offer just in the first case, and the branch below uses the same flag to
        // tell the cases apart.
        Ads.Ready = !noVideoOption && !boost;
        StepSeconds(0.5f);
        var desk = MakeDesk(Vector3.Zero);
        desk.SetLoan(Loan(MakeRecord(ItemType.Cash), 3, wait: 60));
        desk.StartupWaiting();
        // Counts natural ends of the wait, which a skip must prevent.
        var ended = 0;
        LoandeskComponent.OnWaitingEnded += _ => ended++;
        // A tap in the bubble's first frame counts: its look does not wait for the bubbles' once-a-second refresh.
        Engine.Step();
        var bubble = Loans.GetCooldownBubbles()[desk];
        Assert.True(bubble.IsClickable());
        Assert.Equal(!noVideoOption && !boost, bubble.advertIconObject!.ActiveSelf);
        bubble.mainButton!.Press();
        if (Ads.Ready)
        {
            // The video plays first; the wait is skipped only when it succeeds.
            Assert.False(desk.GetCurrentApplicant());
            // Completing the video by hand lets the test look at the desk before and after the
            // reward.
            Ads.Succeed();
        }
        Assert.True(desk.GetCurrentApplicant()!.IsReturning());
        Assert.False(desk.IsWaiting());
        // One second longer than the 60 s wait, so a timer still running would have raised its end
        // by now.
        StepSeconds(61f);
        Assert.Equal(0, ended);
        Assert.Equal("skipped", LoanStatuses()[0]);
        // Guards against the skip being reported twice.
        Assert.Single(LoanStatuses(), s => s == "skipped");
        Assert.Empty(Loans.GetCooldownBubbles());
    }

    [Fact]
    public void AFullPileHoldsTheReturnUntilItHasRoom()
    {
        StartLoans();
        var cash = MakeRecord(ItemType.Cash);
        var desk = MakeDesk(Vector3.Zero);
        var pile = desk.GetPile()!;
        pile.capacity = 2;
        // Two items at factor 2 return as 4, twice what the pile can hold. The zero wait ends
        // within the next few frames.
        desk.SetLoan(Loan(cash, 2, modifier: 2, wait: 0));
        desk.StartupWaiting();
        StepSeconds(0.1f);
        var returning = desk.GetCurrentApplicant()!;
        Loans.ActivateApplicant(returning);
        StepSeconds(1f);
        // The pile took its 2 and the applicant keeps the other 2; the desk stays busy until those
        // are laid down too.
        Assert.Equal((2, 2), (pile.Count, returning.GetStack()!.Count));
        Assert.True(desk.IsBusy());
        // Taking both items out makes room for the remaining 2, with no other signal to the
        // applicant.
        pile.GetItem();
        pile.GetItem();
        StepSeconds(1f);
        Assert.Equal(0, returning.GetStack()!.Count);
        Assert.False(desk.IsBusy());
        Assert.Equal(["recieved"], LoanStatuses());
    }

    public enum Phase { OfferOpen, PayingOut, ReturnArrived }

    [Theory]
    [InlineData(Phase.OfferOpen)]
    [InlineData(Phase.PayingOut)]
    [InlineData(Phase.ReturnArrived)]
    public void AnApplicantLeavingEarlyLeavesItsDeskFreeAndSound(Phase phase)
    {
        StartLoans();
        var cash = MakeRecord(ItemType.Cash);
        var desk = MakeDesk(Vector3.Zero);
        var player = MakePlayer(new Vector3(8, 0, 8)).GetStack()!;
        var removed = new List<string>();
        LoansSystem.OnApplicantPointerRemoved += removed.Add;
        ApplicantComponent applicant;
        if (phase == Phase.ReturnArrived)
        {
            // The return phase is reached without an offer. A pile with no capacity keeps the
            // items on the applicant, so it is still returning when it leaves.
            desk.SetLoan(Loan(cash, 2, wait: 0));
            desk.GetPile()!.capacity = 0;
            desk.StartupWaiting();
            StepSeconds(0.1f);
            applicant = desk.GetCurrentApplicant()!;
            Loans.ActivateApplicant(applicant);
        }
        else
        {
            applicant = ArriveWithLoan(desk, Loan(cash, 3));
            EnterZone(desk, player);
            if (phase == Phase.PayingOut)
                Panel.acceptButton!.Press();
        }
        // One call ends all three phases, and the same clean-up is expected of each: desk free, no
        // returning applicant listed, menu closed.
        applicant.Leave();
        Assert.Equal((false, false, ELoandeskState.Idle), (desk.IsBusy(), desk.IsActive(), desk.GetState()));
        Assert.Empty(Loans.GetReturningApplicants());
        Assert.False(Game.IsLoansMenuOpen);
        // With the offer open the pointer is removed once. The payout phase differs just by the
        // accept press and has one removal more. A returning applicant has none.
        Assert.Equal(phase == Phase.OfferOpen ? ["loanDesk_1"] : phase == Phase.PayingOut ? ["loanDesk_1", "loanDesk_1"] : [], removed);
        // The desk takes the next applicant.
        Assert.Same(desk, Loans.FindEmptyLoandesk());
    }

    [Fact]
    public void ApplicantsComeToFreeDesksOnlyAndNotDuringARobbery()
    {
        StartLoans();
        Loans.applicantSpawnCooldown = 5f;
        MakeRecord(ItemType.Cash);
        var desk = MakeDesk(Vector3.Zero);
        // During the robbery no applicant comes and the next spawn time stays at 0, so one can
        // come as soon as it ends.
        Game.IsRobberyInProgress = true;
        StepSeconds(1f);
        Assert.False(desk.IsBusy());
        Assert.Equal(0f, Game.NextApplicantDelay);
        Game.IsRobberyInProgress = false;
        var spawned = 0;
        LoansSystem.OnApplicantSpawned += () => spawned++;
        StepSeconds(0.1f);
        Assert.Equal(1, spawned);
        Assert.True(desk.IsBusy());
        // The next spawn is stored as a clock time, so the current time is taken off. The bounds
        // lie around the 5 s cooldown.
        Assert.InRange(Game.NextApplicantDelay - Time.TimeSinceStart, 3.8f, 6f);
        // The applicant walks in from the street and arrives at its own point.
        StepUntil(() => desk.IsActive(), 20, "the applicant's arrival");
        // 12 s is longer than the greatest delay allowed above, so another applicant would be due;
        // the single desk is taken and none comes.
        StepSeconds(12f);
        Assert.Equal(1, spawned);
    }
    [Fact]
    public void AWaitGoesOnWhenItsBankIsHiddenAndShownAgainAndItsBubbleHidesMeanwhile()
    {
        // Bank numbers that share one bank object hide and show it again on a prestige.
        StartLoans();
        var cash = MakeRecord(ItemType.Cash);
        var bank = new GameObject("Bank");
        var desk = MakeDesk(Vector3.Zero);
        // The desk becomes a child of the bank, so switching the bank off and on hides and shows
        // the desk with it.
        desk.Transform.SetParent(bank.Transform, true);
        desk.SetLoan(Loan(cash, 2, wait: 10));
        desk.StartupWaiting();
        StepSeconds(4f);

        // Another bank shows meanwhile: the desk's bubble is not on the floor's screen.
        bank.SetActive(false);
        // The bubble follows its desk's visibility on the next frame, not inside SetActive.
        Engine.Step();
        var bubble = Loans.GetCooldownBubbles()[desk];
        Assert.False(bubble.GameObject.ActiveSelf);
        bank.SetActive(true);
        Engine.Step();
        Assert.True(bubble.GameObject.ActiveSelf);
        // Together with the 4 s before, about 9 of the 10 s have passed. The time left already
        // reads 0 while the desk still waits, and the next 1.1 s carry it past the end.
        StepSeconds(5f);
        Assert.True(desk.IsWaiting());
        Assert.Equal(0, desk.GetTimeLeft());
        StepSeconds(1.1f);
        Assert.False(desk.IsWaiting());
        Assert.True(desk.GetCurrentApplicant()!.IsReturning());
        Assert.Empty(Loans.GetCooldownBubbles());
    }
}
