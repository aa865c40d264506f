using Brannoc;

/// <summary>
/// Waits for <see cref="BankSystem.OnPrestigeMoneyReached"/>, which nothing raises, so the step ends only by a jump;
/// in the last bank it jumps to <see cref="skipStep"/> at once.
/// </summary>
public class PrestigeMoneyReachedTutorialStep : TutorialStep, IRedirectingStep
{
    public TutorialStep? skipStep;

    private bool listening;

    public void SetTarget(TutorialStep target) => skipStep = target;

    protected override void OnBegin()
    {
        if (playerData.CurrentBank >= Bootstrap.GetSystem<BankSystem>().GetBanksList().Count - 1)
        {
            tutorialSystem.SetDesiredStep(skipStep ?? throw new InvalidOperationException("PrestigeMoneyReachedTutorialStep has no step to skip to."));
            return;
        }
        BankSystem.OnPrestigeMoneyReached += CompleteHandler;
        listening = true;
    }

    protected override void OnComplete()
    {
        if (listening)
            BankSystem.OnPrestigeMoneyReached -= CompleteHandler;
        listening = false;
    }
}
