/// <summary>Points at the prestige sign until the next bank has loaded.</summary>
public class PrestigePointingTutorialStep : TutorialStep
{
    public const string Marker = "Prestige";

    protected override void OnBegin()
    {
        tutorialSystem.PointAt(Marker);
        BankSystem.OnBankPrestige += CompleteHandler;
    }

    protected override void OnComplete() => BankSystem.OnBankPrestige -= CompleteHandler;
}
