using Brannoc;

/// <summary>Points at the loans desk until the accepted applicant has received its loan; then the loans notification shows.</summary>
public class ApplicantPointingTutorialStep : TutorialStep
{
    public const string Marker = "Loans Desk";

    protected override void OnBegin()
    {
        tutorialSystem.PointAt(Marker);
        LoansSystem.OnLoanProvided += CompleteHandler;
    }

    protected override void OnComplete()
    {
        LoansSystem.OnLoanProvided -= CompleteHandler;
        if (Bootstrap.Systems.Contains(typeof(NotificationsSystem)))
            Bootstrap.GetSystem<NotificationsSystem>().ShowNotification(ENotificationType.LoansTutorial);
    }
}
