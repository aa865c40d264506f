using Brannoc;
using Kestle;

namespace Bank.Simulation;

/// <summary>What the bot sees of the minigames: which one plays, the reward panel and its buttons.</summary>
public sealed class MinigamesView
{
    private readonly SceneSingleton<MinigamesSystem> launcher = new();
    private readonly SceneSingleton<MinigamesScreenUI> screen = new();

    /// <summary>A minigame runs (from the launch to the return to the floor).</summary>
    public bool IsPlaying => launcher.Get() is { } system && system.CurrentMinigame;

    /// <summary>The state of the running minigame, once its play has begun behind the curtain.</summary>
    public EGamestate? Playing =>
        launcher.Get()?.CurrentMinigame is { } minigame && minigame && Bootstrap.GetCurrentGamestate() == minigame.GetState()
            ? minigame.GetState()
            : null;

    /// <summary>The curtain is down or falling.</summary>
    public bool IsCurtainDown => screen.Get() is { IsCurtainDown: true };

    public MinigamesScreenUI? Screen => screen.Get();

    public bool IsRewardShown => screen.Get() is { IsScreenShown: true };

    /// <summary>The reward panel's button a player would press now: claim once it is up, else the advert when it offers a video, else "no thanks" once it is up.</summary>
    public Button? RewardChoice()
    {
        if (screen.Get() is not { } panel || !panel.IsScreenShown)
            return null;
        if (MinigamesScreenUI.IsUp(panel.claimButton))
            return panel.claimButton;
        if (!panel.IsNothanksClicked && !panel.IsAdvertInactive() && MinigamesScreenUI.IsUp(panel.adsButton))
            return panel.adsButton;
        return MinigamesScreenUI.IsUp(panel.nothanksButton) ? panel.nothanksButton : null;
    }

    /// <summary>The system of a minigame, found once per scene.</summary>
    public static T? System<T>() where T : GameSystem =>
        Bootstrap.Systems.Contains(typeof(T)) ? Bootstrap.GetSystem<T>() : null;
}
