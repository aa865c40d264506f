using Brannoc;
using Kestle;

namespace Bank.Simulation;

/// <summary>Robberies as a player sees them: whether one runs, the police button when it shows, and whether the bank is at risk.</summary>
public sealed class RobberyView
{
    private readonly SceneSingleton<RobberyScreenUI> screen = new();
    private SystemRegistry? systemsFrom;
    private RobberySystem? robbery;
    private PlayerGameData? records;

    /// <summary>A robbery is going on.</summary>
    public bool IsRunning => Records is { } r && r.GameData.IsRobberyInProgress;

    /// <summary>Robberies can come and the safety level is low enough for thieves to get through.</summary>
    public bool IsBankAtRisk => Records is { } r && System is { } system && r.PlayerData.TutorialStage >= system.minTutorialStage
        && r.GameData.SafetyLevel < RobberySystem.RepelLevel;

    /// <summary>Game second the next robbery may come at (restarted whenever one begins, ends or could not start).</summary>
    public float NextRobberyAt => Records is { } r ? r.GameData.NextRobberyDelay : 0f;

    /// <summary>A robbery runs that the guards did not repel: its warning panel is in.</summary>
    public bool ThievesGotThrough => IsRunning && screen.Get() is { } ui && ui.IsPanelShown();

    /// <summary>The police button while it is in and can be pressed, else null.</summary>
    public Button? PoliceButton => screen.Get() is { } ui && ui.IsButtonShown() && ui.IsAdvertEnabled() ? ui.policeButton : null;

    /// <summary>Money robberies took in this scene.</summary>
    public int MoneyTaken => System is { } system ? system.GetMoneyTaken() : 0;

    private RobberySystem? System
    {
        get
        {
            Refresh();
            return robbery;
        }
    }

    private PlayerGameData? Records
    {
        get
        {
            Refresh();
            return records;
        }
    }

    private void Refresh()
    {
        var systems = Bootstrap.Systems;
        if (ReferenceEquals(systems, systemsFrom) && robbery)
            return;
        systemsFrom = systems;
        robbery = systems.Contains(typeof(RobberySystem)) ? systems.Get<RobberySystem>() : null;
        records = systems.Contains(typeof(PlayerGameData)) ? systems.Get<PlayerGameData>() : null;
    }
}
