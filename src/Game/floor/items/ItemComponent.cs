using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// An item object: its kind and record, its offset within a stack slot, its sounds, and whether it has been on the
/// player's stack. The class-wide <see cref="StackedItems"/> holds the items currently on some stack.
/// </summary>
public class ItemComponent : Behaviour
{
    /// <summary>Items now on some stack; an item leaves it when freed or disabled (returned to the pool).</summary>
    public static readonly ClassWideSet<ItemComponent> StackedItems = new();

    public ItemType itemType;

    /// <summary>The item's local offset within a stack slot.</summary>
    public Vector3 defaultPosition;

    public ScriptableItem? scriptableItem;

    /// <summary>Played when the item is taken.</summary>
    public AudioClip? takeSound;

    /// <summary>Played when the item is put down.</summary>
    public AudioClip? dropSound;

    /// <summary>The item has been on the player's stack; cleared when it returns to the pool.</summary>
    public bool isOwned;

    /// <summary>Not on any stack.</summary>
    public bool IsFree => !StackedItems.Contains(this);

    public void Occupy() => StackedItems.Add(this);

    public void Free() => StackedItems.Remove(this);

    /// <summary>The record's deposit reward, 0 without a record.</summary>
    public int GetValue() => scriptableItem != null ? scriptableItem.DepositReward : 0;

    public ItemType GetItemType() => itemType;

    public ScriptableItem? GetItemData() => scriptableItem;

    public Vector3 GetDefaultPosition() => defaultPosition;

    /// <summary>The model node (first child), or the item's own node when it has no child.</summary>
    public Transform GetModel() => Transform.ChildCount > 0 ? Transform.GetChild(0) : Transform;

    protected override void OnDisable() => Free();
}
