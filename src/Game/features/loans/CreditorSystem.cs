using Brannoc;
using Kestle;

/// <summary>
/// Runs the loan officers: an accepted offer sends its desk's officer to a safe of the loan's kind for the items
/// still needed; the start of the wait sends it back; in between it carries the desk's pile to the safes. One step
/// of every officer every 0.1 s.
/// </summary>
/// <remarks>
/// A searching officer whose safes ran dry goes back to its desk to wait (the serving step asks again once it is
/// empty-handed). Main thread only.
/// </remarks>
public class CreditorSystem : GameSystem, IIniting, IUpdating
{
    /// <summary>Seconds between two steps of the officers.</summary>
    public const float StepInterval = 0.1f;

    /// <summary>Seconds of an item's move into a safe.</summary>
    public const float DepositMoveTime = 0.15f;

    private readonly Stack<PendingDeposit> freeDeposits = new();
    private float nextItem;

    public void OnInit()
    {
    }

    public void OnUpdate()
    {
        var now = Time.TimeSinceStart;
        if (now < nextItem)
            return;
        foreach (var officer in CreditorComponent.Hashset)
            Step(officer);
        nextItem = now + StepInterval;
    }

    /// <summary>The desk's offer was accepted: its officer fetches the loan's items, unless it is depositing or no safe holds any.</summary>
    public void ApplicantAccepted(LoandeskComponent desk)
    {
        if (desk.GetCreditor() is not { } officer || !officer || !officer.GameObject.ActiveInHierarchy)
            return;
        if (desk.GetLoan() is not { } loan || officer.GetState() == ECreditorState.Depositing)
            return;
        if (CreditorComponent.FindStorageByItemType(loan.ItemType) is not { } storage)
            return;
        officer.SetState(ECreditorState.Searching);
        officer.SetStorage(storage);
        officer.WalkTo(DropPoint(storage));
    }

    /// <summary>The desk's payout is complete: a fetching officer goes back, or deposits what it still carries.</summary>
    public void ApplicantWaiting(LoandeskComponent desk)
    {
        if (desk.GetCreditor() is not { } officer || !officer)
            return;
        var state = officer.GetState();
        if (state != ECreditorState.Serving && state != ECreditorState.Searching)
            return;
        if (officer.GetStack() is { Count: > 0 })
        {
            officer.SetStorage(null);
            officer.SetState(ECreditorState.Depositing);
        }
        else
        {
            officer.SetState(ECreditorState.Waiting);
            officer.ReturnToDesk();
        }
    }

    /// <summary>One step of <paramref name="officer"/> by its state.</summary>
    public void Step(CreditorComponent officer)
    {
        if (officer.GetLoandesk() is not { } desk || !desk || officer.GetStack() is not { } stack)
            return;
        switch (officer.GetState())
        {
            case ECreditorState.Waiting:
                StepWaiting(officer, desk, stack);
                break;
            case ECreditorState.Serving:
                StepServing(officer, desk, stack);
                break;
            case ECreditorState.Searching:
                StepSearching(officer, desk, stack);
                break;
            case ECreditorState.Depositing:
                StepDepositing(officer, stack);
                break;
        }
    }

    protected override void OnEnable()
    {
        Listen(LoansSystem.OnApplicantAccepted, ApplicantAccepted);
        Listen(LoandeskComponent.OnWaitingStarted, ApplicantWaiting);
    }

    private void StepWaiting(CreditorComponent officer, LoandeskComponent desk, StackComponent stack)
    {
        if (desk.GetState() == ELoandeskState.Loaning)
            ApplicantAccepted(desk);
        if (officer.GetState() != ECreditorState.Waiting || stack.IsFull())
            return;
        if (!officer.IsClose(desk.GetCreditorPoint(), CreditorComponent.NearRange) || desk.GetPile() is not { } pile || !pile)
            return;
        if (pile.GetItem() is not { } item)
            return;
        stack.AddToStack(item, useTweening: true);
        if (stack.IsFull() || !pile.HasItems())
        {
            officer.SetStorage(null);
            officer.SetState(ECreditorState.Depositing);
        }
    }

    private void StepServing(CreditorComponent officer, LoandeskComponent desk, StackComponent stack)
    {
        if (desk.GetState() == ELoandeskState.Idle)
        {
            if (desk.GetPile() is { } pile && pile && pile.HasItems())
                officer.SetState(ECreditorState.Waiting);
            if (stack.Count > 0)
            {
                officer.SetStorage(null);
                officer.SetState(ECreditorState.Depositing);
            }
            return;
        }
        if (stack.Count == 0)
            ApplicantAccepted(desk);
    }

    private void StepSearching(CreditorComponent officer, LoandeskComponent desk, StackComponent stack)
    {
        if (officer.GetStorage() is not { } storage || !storage)
        {
            // Nothing left to fetch from: wait at the desk, where the serving and waiting steps ask again.
            officer.SetState(ECreditorState.Waiting);
            officer.ReturnToDesk();
            return;
        }
        if (!officer.IsClose(DropPoint(storage), CreditorComponent.NearRange) || officer.IsSatisfied())
            return;
        if (storage.TakeItemFromStorage() is { } item)
        {
            stack.AddToStack(item, useTweening: true);
            if (officer.IsSatisfied() || stack.IsFull())
            {
                officer.ReturnToDesk();
                officer.SetState(ECreditorState.Serving);
            }
            else if (storage.GetAmount() <= 0)
            {
                Retarget(officer, storage.GetItemType());
            }
            return;
        }
        Retarget(officer, storage.GetItemType());
    }

    private void StepDepositing(CreditorComponent officer, StackComponent stack)
    {
        if (officer.GetStorage() is not { } target || !target)
        {
            officer.SetStorage(null);
            if (officer.FindFreeStorageByTopItem() is { } free)
            {
                officer.SetStorage(free);
                officer.WalkTo(DropPoint(free));
            }
        }
        else if (officer.IsClose(DropPoint(target), CreditorComponent.NearRange))
        {
            if (target.IsFull())
                officer.SetStorage(null);
            else if (stack.GetTopItem() is { } top && top.itemType == target.GetItemType())
            {
                if (!game.IsCollectionInProgress && game.DropzoneExtraDelay < Time.TimeSinceStart && stack.GetFromStack(target.GetItemType()) is { } item)
                    Deposit(officer, target, item);
            }
            else
                officer.SetStorage(null);
        }
        if (stack.Count == 0)
        {
            officer.ReturnToDesk();
            officer.SetState(ECreditorState.Waiting);
        }
    }

    private static readonly Action<PendingDeposit> CompleteDeposit = static deposit => deposit.Complete();

    private void Deposit(CreditorComponent officer, StorageComponent storage, ItemComponent item)
    {
        var deposit = freeDeposits.Count > 0 ? freeDeposits.Pop() : new PendingDeposit(freeDeposits);
        deposit.Storage = storage;
        deposit.Item = item;
        deposit.Officer = officer;
        item.Transform.SetParent(storage.GetDropTransform(), worldPositionStays: true);
        // Items have no colliders and nothing reads where one flies: a headless run only waits out the flight.
        if (Engine.Current.IsHeadless)
            Tweening.DelayedCall(DepositMoveTime, deposit, CompleteDeposit).SetTarget(item.Transform);
        else
            item.Transform.LocalMoveTo(System.Numerics.Vector3.Zero, DepositMoveTime).OnComplete(deposit, CompleteDeposit);
    }

    private static void Retarget(CreditorComponent officer, ItemType kind)
    {
        var next = CreditorComponent.FindStorageByItemType(kind);
        officer.SetStorage(next);
        if (next is not null)
            officer.WalkTo(DropPoint(next));
    }

    private static Transform DropPoint(StorageComponent storage) => storage.dropzoneTransform ?? storage.Transform;

    /// <summary>An item on its way into a safe; reused once it arrived.</summary>
    private sealed class PendingDeposit(Stack<PendingDeposit> free)
    {
        public StorageComponent? Storage;
        public ItemComponent? Item;
        public CreditorComponent? Officer;

        public void Complete()
        {
            if (Storage && Item)
                Storage!.AddItemInStorage(Item, Officer);
            if (Item)
                ItemsSystem.Return(Item!);
            Storage = null;
            Item = null;
            Officer = null;
            free.Push(this);
        }
    }
}
