/// <summary>Calls an applicant at once and points at the loans desk until a loan is accepted.</summary>
public class LoansDeskPointingTutorialStep : TutorialStep
{
    public const string Marker = "Loans Desk";

    protected override void OnBegin()
    {
        gameData.NextApplicantDelay = 0f;
        tutorialSystem.PointAt(Marker);
        LoansSystem.OnLoanAccepted += CompleteHandler;
    }

    protected override void OnComplete() => LoansSystem.OnLoanAccepted -= CompleteHandler;
}
