/// <summary>
/// Points at the loans pile until the player takes an item from a pile. Begun before any desk started a loan wait in
/// this scene run (a restarted game), it sends the tutorial back to <see cref="previousNeededStep"/> instead.
/// </summary>
public class LoansPilePointingTutorialStep : TutorialStep, IRedirectingStep
{
    public const string Marker = "Loans Pile";

    public TutorialStep? previousNeededStep;

    private bool listening;

    public void SetTarget(TutorialStep target) => previousNeededStep = target;

    protected override void OnBegin()
    {
        if (gameData.LoanBubbles.Count == 0)
        {
            tutorialSystem.SetDesiredStep(previousNeededStep ?? throw new InvalidOperationException("LoansPilePointingTutorialStep has no step to go back to."));
            return;
        }
        tutorialSystem.PointAt(Marker);
        PileComponent.OnItemTaken += CompleteHandler;
        listening = true;
    }

    protected override void OnComplete()
    {
        if (listening)
            PileComponent.OnItemTaken -= CompleteHandler;
        listening = false;
    }
}
