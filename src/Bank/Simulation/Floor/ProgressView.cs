using System.Globalization;
using System.Numerics;
using Brannoc;

namespace Bank.Simulation;

/// <summary>The player's progress as the HUD shows it: the money counter, the bank and stage, what the stage still costs.</summary>
public sealed class ProgressView
{
    private readonly SceneSystem<PlayerGameData> recordsSystem = new();

    /// <summary>True once the game has its records and its item counter (a bank is loaded).</summary>
    public bool IsLoaded => Records is not null && ItemsSystem.i is not null;

    /// <summary>True while a cutscene or the prestige holds the player still.</summary>
    public bool IsInteracting => Records is { } records && records.GameData.IsInteracting;

    /// <summary>The money counter.</summary>
    public int Money => ItemsSystem.i ? ItemsSystem.i!.GetItemAmount(ItemType.Salary) : 0;

    /// <summary>The bank the player is in now (0 before the game has loaded one).</summary>
    public int Bank => Records is { } records ? records.PlayerData.CurrentBank : 0;

    /// <summary>One number per stage of every bank: bank x 100 + stage.</summary>
    public int StageKey => Records is { } records ? records.PlayerData.CurrentBank * 100 + records.PlayerData.CurrentBankStage : 0;

    /// <summary>The price of the current stage.</summary>
    public int StagePrice => Records is { } records ? records.GameData.UnlockMoneyLimit : 0;

    /// <summary>The loaded bank, or null.</summary>
    internal BankComponent? BankComponent => Records?.GameData.BankComponent;

    /// <summary>What is left to pay for the current stage and where its unlock point stands; 0 without a payable stage.</summary>
    public int StageLeft(out Vector3? unlockPoint)
    {
        unlockPoint = null;
        if (Records is not { } records)
            return 0;
        var game = records.GameData;
        var point = game.BankComponent?.GetUnlockComponent();
        if (point is null || !point || !point.GameObject.ActiveInHierarchy || game.UnlockMoneyLimit <= 0)
            return 0;
        unlockPoint = point.Transform.Position;
        return Math.Max(0, game.UnlockMoneyLimit - records.PlayerData.CurrentPrestigeMoney);
    }

    /// <summary>One line: bank, stage, what is paid of it, the money counter and the extra reward per item.</summary>
    public string Describe()
    {
        if (Records is not { } records || ItemsSystem.i is not { } items)
            return "";
        var player = records.PlayerData;
        return string.Format(CultureInfo.InvariantCulture, "bank {0} stage {1} paid {2}/{3}, money {4}, extra {5}",
            player.CurrentBank, player.CurrentBankStage, player.CurrentPrestigeMoney, records.GameData.UnlockMoneyLimit,
            items.GetItemAmount(ItemType.Salary), records.GameData.ExtraItemReward);
    }

    private PlayerGameData? Records => recordsSystem.Get();
}
