/// <summary>Waits, pointing nowhere, for a loan applicant to be created (the return of the loan).</summary>
public class ReturnLoanTutorialStep : TutorialStep
{
    protected override void OnBegin() => LoansSystem.OnApplicantSpawned += CompleteHandler;

    protected override void OnComplete() => LoansSystem.OnApplicantSpawned -= CompleteHandler;
}
