using Brannoc;
using Kestle;

/// <summary>
/// Hands the floor's and the features' pointer requests to <see cref="PointersSystem"/>: a full safe, a waiting loan
/// applicant, the collection zone whose cooldown ended; a safe that takes items again loses its pointer, and a bank
/// prestige holds new pointers back for <see cref="PointersSystem.PrestigeDelay"/> seconds.
/// </summary>
public class PointerFeedSystem : GameSystem, IIniting
{
    private PointersSystem? pointers;

    public void OnInit()
    {
        if (!Bootstrap.Systems.Contains(typeof(PointersSystem)))
        {
            Debug.LogError("The scene has no pointer system: no off-screen pointers are shown.");
            return;
        }
        pointers = Bootstrap.GetSystem<PointersSystem>();
        ListenUntilDestroyed(LoansSystem.OnApplicantPointer, Create);
        ListenUntilDestroyed(LoansSystem.OnApplicantPointerRemoved, Remove);
        ListenUntilDestroyed(StorageSystem.OnStoragePointer, Create);
        ListenUntilDestroyed(CollectionSystem.OnCollectorsPointer, Create);
        ListenUntilDestroyed(StorageComponent.OnStorageValid, RemoveStoragePointer);
        ListenUntilDestroyed(BankSystem.OnBankPrePrestige, Delay);
    }

    private void Create(string id, Transform target, string icon) => pointers!.CreatePointer(id, target, icon);

    private void Remove(string id) => pointers!.RemovePointer(id);

    /// <summary>A safe that can take items again needs no pointer.</summary>
    public void RemoveStoragePointer(StorageComponent storage) => pointers!.RemovePointer(storage.PointerId());

    private void Delay() => pointers!.DelayPointers();
}
