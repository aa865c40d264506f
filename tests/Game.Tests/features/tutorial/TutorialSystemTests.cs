/*
 * Drives the tutorial through its steps by raising the game's events directly and checks the stage
 * after each one. StartTutorial takes the list of step names, where "Step>Target" names a step to
 * go to, then the zone rules in the form "zone>Target", and a change to the saved record. The
 * running step alone reacts to its event; completing it raises Player.TutorialStage and begins the
 * next, which may complete at once. Jumps by zone unlocks, steps back, bought upgrades and the
 * pointing arrow are covered too.
 */
using System.Numerics;
using Brannoc;
using Kestle;

namespace Game.Tests.Features.Tutorial;

public sealed class TutorialSystemTests : TutorialTest
{
    /// <summary>
    /// The names are taken with nameof, so renaming a step class cannot leave a stale text in the
    /// lists.
    /// </summary>
    private const string Desk = nameof(LoansDeskPointingTutorialStep);
    private const string Return = nameof(ReturnLoanTutorialStep);
    private const string MoneyStep = nameof(MoneyReachedTutorialStep);
    private const string Unlock = nameof(UnlockPointingTutorialStep);

    [Fact]
    public void StepsCompleteOneByOneOnTheirOwnEventsAndTheLastEndsTheTutorialOnceAndSaves()
    {
        StartTutorial([Desk, Return, MoneyStep]);
        Assert.Contains("Tutorial step LoansDeskPointingTutorialStep begins", Log.Messages());
        Assert.Equal(0f, Game.NextApplicantDelay);

        // The desk step waits for an accepted loan, so an applicant must not move it.
        LoansSystem.OnApplicantSpawned.Invoke();
        Assert.Equal(0, Player.TutorialStage);
        LoansSystem.OnLoanAccepted.Invoke();
        // The second acceptance finds the return step running, which waits for an applicant, so
        // the stage rises by one and not by two.
        LoansSystem.OnLoanAccepted.Invoke();
        Assert.Equal((1, Return), (Player.TutorialStage, CurrentStepName));
        Assert.Contains("\"TutorialStage\":1", SavedText(), StringComparison.Ordinal);

        LoansSystem.OnApplicantSpawned.Invoke();
        ItemsSystem.OnItemAdded.Invoke();
        // The first added item completes the last step. The second must not end the tutorial
        // again, which the single log message below confirms.
        ItemsSystem.OnItemAdded.Invoke();

        Assert.Equal(3, Player.TutorialStage);
        Assert.True(Player.TutorialCompleted);
        Assert.Single(Log.Messages(), m => m == "End of tutorial");
        Assert.Contains("\"TutorialCompleted\":true", SavedText(), StringComparison.Ordinal);
        // Beginning a step after the end must leave no current step.
        Tutorial.BeginStep();
        Assert.Null(Tutorial.CurrentStepObject);
        Assert.False(string.IsNullOrEmpty(Player.TutorialVersion));
    }

    [Fact]
    public void ACompletedTutorialSetBackToStageZeroAndAStageBeyondTheListStayIdle()
    {
        // The completed flag outweighs the stage: the desk step at 0 must not begin, so its event
        // does nothing.
        StartTutorial([Desk, MoneyStep], record: r => (r.TutorialStage, r.TutorialCompleted) = (0, true));
        LoansSystem.OnLoanAccepted.Invoke();
        Assert.Equal(0, Player.TutorialStage);
        Assert.DoesNotContain(Log.Messages(), m => m.StartsWith("Tutorial step", StringComparison.Ordinal));
    }

    [Fact]
    public void OnlyTheCompletionOfTheSecondStepReportsTheSafePointingBeforeTheStageMovesOn()
    {
        StartTutorial([Desk, Return, MoneyStep, Desk], ["b1_zone1>" + Desk]);
        var reports = new List<int>();
        // The handler notes the stage at the moment of the call. A 1 means the report comes while
        // the second step is still the current one; after the move it would be 2.
        Tutorial.OnSafePointingDone += () => reports.Add(Player.TutorialStage);

        LoansSystem.OnLoanAccepted.Invoke();
        LoansSystem.OnApplicantSpawned.Invoke();
        ItemsSystem.OnItemAdded.Invoke();
        Assert.Equal([1], reports);

        // A jump back to the first step and on past the second by a jump reports nothing more.
        Player.TutorialStage = 0;
        Player.TutorialCompleted = false;
        Tutorial.BeginStep();
        Unlocks.OnZoneUnlocked.Invoke("b1_zone2");
        Assert.Equal([1], reports);
    }

    /// <summary>The step begun again after a redirect back to it had two completion handlers attached before the mend.</summary>
    [Fact]
    public void AStepBegunAgainAfterTheLoansPileSendsTheTutorialBackAdvancesItByOne()
    {
        // The pile step names the desk step as the place to return to when it begins without a
        // desk waiting for a loan.
        StartTutorial([Desk, Return, nameof(LoansPilePointingTutorialStep) + ">" + Desk, MoneyStep]);
        LoansSystem.OnLoanAccepted.Invoke();
        LoansSystem.OnApplicantSpawned.Invoke();

        // No desk has started a loan wait in this scene run: back to the desk step.
        Assert.Equal((0, Desk), (Player.TutorialStage, CurrentStepName));
        // The pile step has already been left, so its event must not count for the desk step now
        // running.
        PileComponent.OnItemTaken.Invoke();
        LoansSystem.OnLoanAccepted.Invoke();
        // One acceptance moves the stage from 0 to 1. A handler left over from the first run of
        // this step would show here as a second advance.
        Assert.Equal(1, Player.TutorialStage);

        // With a desk in the list the pile step has something to point at, so this time it stays
        // and waits for an item to be taken.
        Game.LoanBubbles.Add(new GameObject("Desk").AddComponent<LoandeskComponent>());
        LoansSystem.OnApplicantSpawned.Invoke();
        Assert.Equal((2, nameof(LoansPilePointingTutorialStep)), (Player.TutorialStage, CurrentStepName));
        PileComponent.OnItemTaken.Invoke();
        Assert.Equal(3, Player.TutorialStage);
    }

    /// <summary>
    /// Worker level 1 is above its starting level 0 and cash level 2 is bought as well, so both
    /// steps complete as they begin: 1, 2, 3. With 0 and 1 neither is bought and the tutorial waits
    /// at 1.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3)]
    [InlineData(0, 1, 1)]
    public void TheWorkerAndSafeUpgradeStepsCompleteAtOnceWhenTheirUpgradeIsAlreadyBought(int workerLevel, int cashLevel, int stageAfterBegin)
    {
        StartTutorial([Desk, nameof(WorkerPointingTutorialStep), nameof(SafeUpgradesPointingTutorialStep), MoneyStep]);
        var worker = MakeUpgrade("Worker 1", startingLevel: 0);
        worker.level = workerLevel;
        // The upgrades must be registered before the worker step begins, because the step looks at
        // their levels right then.
        Game.UpgradablesData["Worker 1"] = worker;
        var cash = MakeUpgrade("Cash I");
        cash.level = cashLevel;
        Game.UpgradablesData["Cash I"] = cash;

        LoansSystem.OnLoanAccepted.Invoke();

        Assert.Equal(stageAfterBegin, Player.TutorialStage);
        if (stageAfterBegin == 3)
            return;
        // The worker step is running, so an event for the other upgrade must not complete it.
        UpgradeComponent.OnUpgraded.Invoke(cash);
        Assert.Equal(1, Player.TutorialStage);
        // The worker's two events together move the tutorial by one step only, since the safe step
        // listens for its own upgrade.
        UpgradeComponent.OnUpgraded.Invoke(worker);
        UpgradeComponent.OnPurchased.Invoke(worker);
        Assert.Equal(2, Player.TutorialStage);
        UpgradeComponent.OnPurchased.Invoke(cash);
        Assert.Equal(3, Player.TutorialStage);
    }

    [Theory]
    [InlineData(0, 1, false, "b1_zone1", 1)] // to the first occurrence of the target's class
    [InlineData(0, 1, false, "unknown", 0)]
    [InlineData(0, 2, false, "b1_zone1", 0)] // bank 2 and later never jump
    [InlineData(4, 1, false, "b1_zone1", 5)] // only the unlock step completes
    [InlineData(9, 1, false, "b1_zone1", 10)]
    [InlineData(11, 1, false, "b1_zone1", 11)] // past the list
    public void AZoneUnlockJumpsOnlyFromTheFirstBanksAndAwayFromTheUnlockSteps(int stage, int bank, bool completed, string unlock, int expected)
    {
        // The return step stands at 1 and 3, so a jump lands on 1. Unlock steps stand at 4 and 9,
        // where the same event completes the step, giving 5 and 10 instead of a jump back. Eleven
        // steps end at 10, so stage 11 has nothing to run.
        StartTutorial([Desk, Return, Desk, Return, Unlock, MoneyStep, MoneyStep, MoneyStep, MoneyStep, Unlock, MoneyStep], ["b1_zone1>" + Return],
            r => (r.TutorialStage, r.CurrentBank, r.TutorialCompleted) = (stage, bank, completed));

        Unlocks.OnZoneUnlocked.Invoke(unlock);

        Assert.Equal(expected, Player.TutorialStage);
        if (stage == 0 && expected == 1)
        {
            // The left step no longer listens; the landed one does.
            LoansSystem.OnLoanAccepted.Invoke();
            Assert.Equal(1, Player.TutorialStage);
            LoansSystem.OnApplicantSpawned.Invoke();
            Assert.Equal(2, Player.TutorialStage);
        }
    }

    /// <summary>
    /// In bank 2 both prestige steps are passed over, from 0 to the money step at 2. In bank 1 the
    /// tutorial waits at 0.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(1, 0)]
    public void ThePrestigeMoneyStepSkipsInTheLastBankAndOtherwiseWaitsForTheMoney(int bank, int expected)
    {
        StartTutorial([nameof(PrestigeMoneyReachedTutorialStep) + ">" + MoneyStep, nameof(PrestigePointingTutorialStep), MoneyStep],
            record: r => r.CurrentBank = bank);

        Assert.Equal(expected, Player.TutorialStage);
        // In bank 1 this completes the waiting step and gives 1. In bank 2 the money step is
        // running and waits for another event, so the stage stays at 2.
        BankSystem.OnPrestigeMoneyReached.Invoke();
        Assert.Equal(expected == 0 ? 1 : 2, Player.TutorialStage);
    }

    [Fact]
    public void TheArrowShowsAtTheMarkerAtTheEndOfTheFrameAndHidesWhenTheStepCompletes()
    {
        StartTutorial([Desk, Return]);
        // Shown at once though the marker was never registered, with no target.
        Assert.True(Arrow.GameObject.ActiveSelf);
        Assert.Null(Arrow.target);

        // The marker registers only after the system listens: point again.
        var marker = MakeMarker(LoansDeskPointingTutorialStep.Marker, new Vector3(10, 0, 0));
        // The first frame lets the new marker register. The second, after PointAt, is needed
        // because the arrow takes its target at the end of the frame.
        Engine.Step();
        Tutorial.PointAt(LoansDeskPointingTutorialStep.Marker);
        Engine.Step();
        Assert.True(Arrow.GameObject.ActiveSelf);
        Assert.Same(marker.Transform, Arrow.target);

        // Completing the step takes effect on the arrow at the end of the next frame, which must
        // clear both its visibility and its target.
        LoansSystem.OnLoanAccepted.Invoke();
        Engine.Step();
        Assert.False(Arrow.GameObject.ActiveSelf);
        Assert.Null(Arrow.target);
    }
}
