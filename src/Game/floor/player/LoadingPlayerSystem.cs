using Brannoc;

/// <summary>
/// Loading-state system of the player: binds the player to the bank's speed and capacity upgrades and writes the
/// kinds on the player's stack into the saved record on every change of it. The stack is never restored: the
/// player starts every run empty-handed.
/// </summary>
/// <remarks>
/// Until the bank loader binds the loaded bank, the player is bound when this system initializes to the upgrades
/// on the scene's <see cref="PlayerSpeedComponent"/> and <see cref="PlayerCapacityComponent"/> objects.
/// </remarks>
public sealed class LoadingPlayerSystem : GameSystem, IIniting
{
    private PlayerComponent? playerComponent;
    private StackSystem? stackSystem;

    public void OnInit()
    {
        playerComponent = FindFirstObjectByType<PlayerComponent>();
        if (Bootstrap.Systems.Contains(typeof(StackSystem)))
        {
            stackSystem = Bootstrap.GetSystem<StackSystem>();
            stackSystem.OnPlayerStackUpdated -= SaveStack;
            stackSystem.OnPlayerStackUpdated += SaveStack;
        }
        var speed = FindFirstObjectByType<PlayerSpeedComponent>();
        var capacity = FindFirstObjectByType<PlayerCapacityComponent>();
        SetupPlayerUpgrades(
            speed ? speed!.GetComponent<UpgradeComponent>() : null,
            capacity ? capacity!.GetComponent<UpgradeComponent>() : null);
    }

    /// <summary>When a player exists, binds it to these upgrades and applies them silently at the end of the frame.</summary>
    public void SetupPlayerUpgrades(UpgradeComponent? speedUpgrade, UpgradeComponent? capacityUpgrade)
    {
        if (!playerComponent)
            return;
        playerComponent!.SetSpeedUpgrade(speedUpgrade);
        playerComponent.SetCapacityUpgrade(capacityUpgrade);
        playerComponent.SyncUpgrades();
    }

    /// <summary>Writes the kinds on the player's stack, bottom first, into the saved record and saves.</summary>
    public void SaveStack()
    {
        if (!playerComponent || playerComponent!.GetStack() is not { } stack)
            return;
        var saved = player.StackData;
        saved.Clear();
        var contents = stack.GetContents();
        for (var i = 0; i < contents.Count; i++)
        {
            if (contents[i] && contents[i].scriptableItem is { } record)
                saved.Add(record);
        }
        Bootstrap.SaveGame();
    }

    protected override void OnDestroy()
    {
        if (stackSystem)
            stackSystem!.OnPlayerStackUpdated -= SaveStack;
    }
}
