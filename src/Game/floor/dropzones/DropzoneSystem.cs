using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// Moves the items of the stacks standing in drop zones into the zones' safes, one by one along a short flight.
/// All zones share one deposit clock: at most one item per <see cref="dropCooldown"/> in the whole bank.
/// </summary>
/// <remarks>
/// Each frame the zones are walked in registry order and their stacks in arrival order; a stack's items are looked
/// at from the top down, skipping those whose kind has no safe with room in the zone, so an item can leave from the
/// middle. A stack stays listed, empty or not, until its carrier leaves the zone. Nothing happens while a collection runs or before <see cref="GameData.DropzoneExtraDelay"/>. Main thread only.
/// </remarks>
public class DropzoneSystem : GameSystem, IIniting, IUpdating
{
    private static readonly Action<ItemComponent> ReturnAfterFlight = ItemsSystem.Return;

    /// <summary>Seconds between two deposits, for all zones together.</summary>
    public float dropCooldown = 0.2f;

    /// <summary>Flight time of a deposited item.</summary>
    public float dropPathTime = 0.8f;

    /// <summary>Placement of the ad break asked for when a deposit empties the player's stack.</summary>
    public string advertName = "";

    private float nextDrop;

    public static ClassEvent<DropzoneComponent, StackComponent> OnDropzoneEnter = new();

    public static ClassEvent<DropzoneComponent, StackComponent> OnDropzoneExit = new();

    /// <summary>A carrier left a zone: the safes are saved.</summary>
    public static ClassEvent OnDropzoneSave = new();

    /// <summary>The player deposited an item while another stays on the stack.</summary>
    public static ClassEvent OnPlayerDeposit = new();

    /// <summary>Game-clock time of the next allowed deposit.</summary>
    public float GetNextDrop() => nextDrop;

    public void OnInit()
    {
        ListenUntilDestroyed(DropzoneComponent.OnZoneEnter, OnZoneEnter);
        ListenUntilDestroyed(DropzoneComponent.OnZoneExit, OnZoneExit);
    }

    public void OnUpdate()
    {
        var now = Time.TimeSinceStart;
        if (game.IsCollectionInProgress || game.DropzoneExtraDelay > now)
            return;
        var zones = DropzoneComponent.Hashset.Members;
        for (var i = 0; i < zones.Count; i++)
            ServeZone(zones[i], now);
    }

    public void OnZoneEnter(DropzoneComponent zone, StackComponent stack)
    {
        OnDropzoneEnter.Invoke(zone, stack);
        zone.AddStack(stack);
    }

    public void OnZoneExit(DropzoneComponent zone, StackComponent stack)
    {
        OnDropzoneSave.Invoke();
        OnDropzoneExit.Invoke(zone, stack);
        zone.RemoveStack(stack);
    }


    private void ServeZone(DropzoneComponent zone, float now)
    {
        var stacks = zone.GetStacks();
        for (var s = 0; s < stacks.Count; s++)
        {
            var stack = stacks[s];
            if (!stack)
            {
                zone.RemoveStackAt(s--);
                continue;
            }
            // An empty-handed carrier stays listed until it leaves: one that takes items while still inside (a worker
            // whose wide box reaches a queue head from the safe) is served without having to walk out and back in.
            if (stack.Count == 0)
                continue;
            var contents = stack.GetContents();
            for (var index = contents.Count - 1; index >= 0; index--)
            {
                if (nextDrop > now)
                    break;
                var item = contents[index];
                if (!item)
                    continue;
                var storage = zone.GetStorage(item.itemType);
                if (storage is null || storage.IsFull())
                    continue;
                Deposit(item, stack, storage, index);
                nextDrop = now + dropCooldown;
            }
        }
    }

    private void Deposit(ItemComponent item, StackComponent stack, StorageComponent storage, int index)
    {
        var node = item.Transform;
        Tweening.Kill(node);
        // Items have no colliders and nothing reads where one flies: a headless run only waits out the flight.
        var headless = Engine.Current.IsHeadless;
        if (headless)
        {
            node.SetParent(storage.GetDropTransform(), worldPositionStays: true);
            Tweening.DelayedCall(dropPathTime, item, ReturnAfterFlight).SetTarget(node);
        }
        else
        {
            var start = node.Position + node.Up;
            node.SetParent(storage.GetDropTransform(), worldPositionStays: true);
            Span<Vector3> path = [start, storage.GetPathTransform().Position, storage.GetDropTransform().Position];
            node.MoveAlongPath(path, dropPathTime, 10).OnComplete(item, ReturnAfterFlight);
        }
        stack.PlaySound(item.takeSound, stack.GetFullness() * 0.6f + 0.4f);
        storage.AddItemInStorage(item, stack.GetWorker());
        var model = item.GetModel();
        if (model != node)
        {
            model.LocalPosition = Vector3.Zero;
            model.LocalRotation = Quaternion.Identity;
        }
        if (headless)
            node.LocalRotation = Quaternion.Identity;
        else
            node.LocalRotateTo(Vector3.Zero, dropPathTime * 0.25f).SetDelay(0.3f);
        var owned = item.isOwned;
        if (owned)
        {
            if (stack.Count >= 2)
                OnPlayerDeposit.Invoke();
            VibrationsSystem.i?.VibrateCooldown((int)HapticPattern.SoftImpact, StackComponent.TakeHapticCooldown);
        }
        stack.RemoveForDeposit(index);
        stack.RaiseDeposit();
        if (owned && stack.Count == 0)
            SdkSystem.i?.ShowDepositInterstitial(advertName);
    }
}
