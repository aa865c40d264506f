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
#pragma warning disable RS0030 // scene-wide find once, when the system initializes
        playerComponent = FindFirstObjectByType<PlayerComponent>();
#pragma warning restore RS0030
        if (Bootstrap.Systems.Contains(typeof(StackSystem)))
        {
            stackSystem = Bootstrap.GetSystem<StackSystem>();
            ListenUntilDestroyed(stackSystem.OnPlayerStackUpdated, SaveStack);
        }
#pragma warning disable RS0030 // scene-wide find once, when the system initializes
        var speed = FindFirstObjectByType<PlayerSpeedComponent>();
        var capacity = FindFirstObjectByType<PlayerCapacityComponent>();
#pragma warning restore RS0030
        SetupPlayerUpgrades(
            speed ? speed!.GetComponent<UpgradeComponent>() : null,
            capacity ? capacity!.GetComponent<UpgradeComponent>() : null);
    }

    /// <summary>Binds the player to the bank's speed and capacity upgrades (the bank loader's call).</summary>
    public void SetupPlayerUpgrades(BankComponent inputBank) =>
        SetupPlayerUpgrades(inputBank.GetPlayerSpeed(), inputBank.GetPlayerCapacity());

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

    /// <summary>
    /// Rebuilds the player's stack from the saved kinds, the last saved first, without the flight, then forgets them.
    /// No flow of the game calls it: the player starts every run empty-handed.
    /// </summary>
    public void LoadItems()
    {
        if (!playerComponent || playerComponent!.GetStack() is not { } stack || ItemsSystem.i is not { } items)
            return;
        // Each addition saves the stack over the list, so walk a copy.
        var saved = player.StackData.ToArray();
        for (var i = saved.Length - 1; i >= 0; i--)
        {
            if (saved[i] is not { } record || record.GetTemplate() is null)
                continue;
            var item = items.CreateItem(record, playerComponent.Transform);
            if (stack.CanAddToStack(item))
                stack.AddToStack(item, useTweening: false);
            else
                items.ReturnItem(item);
        }
        player.StackData.Clear();
    }
}
