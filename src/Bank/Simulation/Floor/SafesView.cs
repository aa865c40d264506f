using System.Numerics;
using Brannoc;
using Kestle;

namespace Bank.Simulation;

/// <summary>The safes and their drop zones: which has room for what is carried, and what the safes hold in value.</summary>
/// <remarks>
/// The safes' totals are summed again only when a safe's amount or capacity changed (<see cref="StorageComponent.Changes"/>)
/// or safes came or went (the class-wide set's version); they read nothing else that changes in play. Likewise the
/// zones with room for the carried kinds are looked for again only when a safe's amount or capacity changed, zones
/// came or went or the kinds are others (a zone's safes are fixed when it wakes).
/// </remarks>
public sealed class SafesView
{
    private ClassWideSet<StorageComponent>? totalsOf;
    private int totalsSet = -1;
    private int totalsChanges;
    private long keptHeld;
    private long keptRoom;
    private bool keptAnyFull;
    private readonly List<DropzoneComponent> accepting = [];
    private readonly List<ItemType> acceptingKinds = [];
    private ClassWideSet<DropzoneComponent>? acceptingOf;
    private int acceptingSet = -1;
    private int acceptingChanges;

    /// <summary>
    /// The nearest drop zone to <paramref name="from"/> with a safe that has room for one of the carried kinds: the
    /// middle of its box at floor height and the box's size on the floor.
    /// </summary>
    public bool TryZoneFor(IReadOnlyList<ItemType> kinds, Vector3 from, out Vector3 centre, out Vector2 size)
    {
        DropzoneComponent? nearest = null;
        var best = float.MaxValue;
        var zones = Accepting(kinds);
        for (var zoneAt = 0; zoneAt < zones.Count; zoneAt++)
        {
            var zone = zones[zoneAt];
            var distance = Vector3.DistanceSquared(from, zone.Transform.Position);
            if (distance < best)
            {
                nearest = zone;
                best = distance;
            }
        }
        if (nearest is null)
        {
            centre = default;
            size = default;
            return false;
        }
        var at = nearest.Transform.Position;
        var bounds = nearest.GetComponent<BoxCollider>() is { } box ? box.Bounds : new Aabb(at, at);
        centre = bounds.Center with { Y = at.Y };
        size = new Vector2(bounds.Size.X, bounds.Size.Z);
        return true;
    }

    /// <summary>True when some drop zone has a safe with room for one of the carried kinds.</summary>
    public bool CanTakeAnyOf(IReadOnlyList<ItemType> kinds) => Accepting(kinds).Count > 0;

    /// <summary>The zones with a safe that has room for one of <paramref name="kinds"/>, in the set's order.</summary>
    private List<DropzoneComponent> Accepting(IReadOnlyList<ItemType> kinds)
    {
        var set = DropzoneComponent.Hashset;
        if (ReferenceEquals(set, acceptingOf) && set.Version == acceptingSet && StorageComponent.Changes == acceptingChanges && SameKinds(kinds))
            return accepting;
        accepting.Clear();
        var zones = set.Members;
        for (var zoneAt = 0; zoneAt < zones.Count; zoneAt++)
        {
            if (Accepts(zones[zoneAt], kinds))
                accepting.Add(zones[zoneAt]);
        }
        acceptingKinds.Clear();
        for (var i = 0; i < kinds.Count; i++)
            acceptingKinds.Add(kinds[i]);
        (acceptingOf, acceptingSet, acceptingChanges) = (set, set.Version, StorageComponent.Changes);
        return accepting;
    }

    private bool SameKinds(IReadOnlyList<ItemType> kinds)
    {
        if (kinds.Count != acceptingKinds.Count)
            return false;
        for (var i = 0; i < kinds.Count; i++)
        {
            if (kinds[i] != acceptingKinds[i])
                return false;
        }
        return true;
    }

    /// <summary>Room left in the live safes of <paramref name="kind"/>.</summary>
    public int Room(ItemType kind)
    {
        var room = 0;
        var storages = StorageComponent.Hashset.Members;
        for (var storageAt = 0; storageAt < storages.Count; storageAt++)
        {
            var storage = storages[storageAt];
            if (storage.GetItemType() == kind)
                room += Math.Max(0, storage.GetCapacity() - storage.GetAmount());
        }
        return room;
    }

    /// <summary>What the safes hold and can hold, in collection value, and whether any is full.</summary>
    public void Totals(out long held, out long room, out bool anyFull)
    {
        var storages = StorageComponent.Hashset;
        if (ReferenceEquals(storages, totalsOf) && storages.Version == totalsSet && StorageComponent.Changes == totalsChanges)
        {
            (held, room, anyFull) = (keptHeld, keptRoom, keptAnyFull);
            return;
        }
        SumTotals(out held, out room, out anyFull);
        (keptHeld, keptRoom, keptAnyFull) = (held, room, anyFull);
        (totalsOf, totalsSet, totalsChanges) = (storages, storages.Version, StorageComponent.Changes);
    }

    private static void SumTotals(out long held, out long room, out bool anyFull)
    {
        held = 0L;
        room = 0L;
        anyFull = false;
        var storages = StorageComponent.Hashset.Members;
        for (var storageAt = 0; storageAt < storages.Count; storageAt++)
        {
            var storage = storages[storageAt];
            var reward = storage.GetItemData() is { } record ? record.CollectReward : 0;
            held += (long)storage.GetAmount() * reward;
            room += (long)storage.GetCapacity() * reward;
            anyFull |= storage.GetCapacity() > 0 && storage.GetAmount() >= storage.GetCapacity();
        }
    }

    private static bool Accepts(DropzoneComponent zone, IReadOnlyList<ItemType> kinds)
    {
        for (var i = 0; i < kinds.Count; i++)
        {
            if (zone.GetStorage(kinds[i]) is { } safe && safe.GetAmount() < safe.GetCapacity())
                return true;
        }
        return false;
    }
}
