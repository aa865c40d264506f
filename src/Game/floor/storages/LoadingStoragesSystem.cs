using System.Collections;
using Brannoc;
using Kestle;

/// <summary>
/// Loading-state system that restores the safes' saved amounts and extra levels by unique id, once per safe and
/// scene, and pads the saved lists to <see cref="maxSlots"/> + 1 entries.
/// </summary>
public class LoadingStoragesSystem : GameSystem, IIniting
{
    /// <summary>Highest slot index; the saved lists hold one more entry than this.</summary>
    public int maxSlots = 16;

    private readonly Dictionary<int, StorageComponent> storagesInLevel = [];

    public void OnInit()
    {
        Pad(player.StorageData);
        Pad(player.StorageExtraLevels);
        // Each stage that opens restores its safes, after the saved upgrade levels (the bank raises the storage
        // event last). Safes active without a bank are restored at the end of this frame, once the loading state's
        // other systems have applied the saved upgrade levels, so no amount is clamped to a designer capacity.
        ListenUntilDestroyed(BankComponent.OnStoragesProgress, UpdateStorages);
        StartRoutine(UpdateStoragesAtEndOfFrame());
    }

    /// <summary>Restores every active, not yet restored safe that has a saved slot; the first safe of an id wins.</summary>
    public void UpdateStorages()
    {
        storagesInLevel.Clear();
#pragma warning disable RS0030 // scene-wide find once per stage or bank load
        foreach (var storage in FindObjectsByType<StorageComponent>())
#pragma warning restore RS0030
            storagesInLevel.TryAdd(storage.GetUniqueID(), storage);
        var amounts = player.StorageData;
        var extras = player.StorageExtraLevels;
        for (var slot = 0; slot < amounts.Count; slot++)
        {
            if (storagesInLevel.TryGetValue(slot, out var storage))
                storage.InitializeStorage(amounts[slot], slot < extras.Count ? extras[slot] : 0);
        }
    }

    /// <summary>Debug: forgets the saved amounts (not the extra levels) and saves.</summary>
    public void ResetData()
    {
        player.StorageData.Clear();
        Bootstrap.SaveGame();
    }

    public void ButtonClick() => ResetData();

    private IEnumerator UpdateStoragesAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        UpdateStorages();
    }

    private void Pad(List<int> list)
    {
        while (maxSlots >= list.Count)
            list.Add(0);
    }
}
