using Brannoc;

/// <summary>Points at the security desk, brings the missions' mini panel up, and waits for "Security" to be bought.</summary>
public class SecurityUpgradePointingTutorialStep : TutorialStep
{
    public const string Marker = "Security";

    protected override void OnBegin()
    {
        tutorialSystem.PointAt(Marker);
        if (Bootstrap.Systems.Contains(typeof(MissionSystem)))
        {
            var missions = Bootstrap.GetSystem<MissionSystem>();
            missions.CheckMissionOnStart();
            missions.ShowMiniPanel();
        }
        UpgradeComponent.OnPurchased += UpgradeHandler;
    }

    protected override void OnComplete() => UpgradeComponent.OnPurchased -= UpgradeHandler;

    protected override bool Passes(UpgradeComponent upgrade) => TutorialSystem.CheckIfPurchasedSecurityUpgrade(upgrade);
}
