using Kestle;

namespace Bank.Simulation;

/// <summary>The missions screen: the claim button of a met goal, then the banner's claim button.</summary>
public sealed class MissionsView
{
    private readonly SceneSingleton<MissionsScreenUI> screen = new();

    /// <summary>The banner's claim button while it shows, else the mini panel's claim button while it shows, else null.</summary>
    public Button? ClaimButton
    {
        get
        {
            if (screen.Get() is not { } missions)
                return null;
            if (missions.IsBannerShown() && Live(missions.MissionClaimButton))
                return missions.MissionClaimButton;
            return Live(missions.MiniMissionClaimButton) ? missions.MiniMissionClaimButton : null;
        }
    }

    private static bool Live(Button? button) => button && button!.GameObject.ActiveInHierarchy && TopButton.IsReachable(button);
}
