/// <summary>Calls an applicant at once and waits for the "Loans Department" upgrade's level to be set.</summary>
public class LoansDepartmentPointingTutorialStep : TutorialStep
{
    protected override void OnBegin()
    {
        gameData.NextApplicantDelay = 0f;
        UpgradeComponent.OnUpgraded += UpgradeHandler;
    }

    protected override void OnComplete() => UpgradeComponent.OnUpgraded -= UpgradeHandler;

    protected override bool Passes(UpgradeComponent upgrade) => TutorialSystem.CheckIfPurchasedLoansDepartment(upgrade);
}
