using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// The ordered pile of items a carrier holds above its hands, bottom first. Items join only at the top (flying there
/// along a short curve) and leave from the top or from the topmost item of a wanted kind. The stack drives the
/// carrying pose, slows its carrier with the load and tells workers and the player's screen what changed.
/// </summary>
/// <remarks>
/// A carrier without an animator gets no pose refresh: it raises none of the stack events and is never slowed by
/// its load. Stacks join <see cref="Hashset"/> while enabled. Main thread only.
/// </remarks>
public class StackComponent : Behaviour, ISkinUser, IClientReset
{
    /// <summary>Seconds after the last pick-up after which a loaded carrier is bored.</summary>
    public const float BoredDelay = 15f;

    /// <summary>Seconds an item takes to slide down one slot.</summary>
    public const float SlideDuration = 0.25f;

    /// <summary>Extra delay of a slide per index of the removed item.</summary>
    public const float SlideDelayPerIndex = 0.005f;

    /// <summary>Cooldown of the haptic played when an owned item leaves.</summary>
    public const float TakeHapticCooldown = 0.125f;

    /// <summary>Stacks now enabled.</summary>
    public static readonly ClassWideSet<StackComponent> Hashset = new();

    /// <summary>Items this stack holds at most; changed by upgrades and boosts.</summary>
    public int capacity = 10;

    /// <summary>Load slowdown factor; 0 means none.</summary>
    public float weight;

    /// <summary>The hold point items hang from; found on the child marked with <see cref="HoldpointComponent"/> when not set.</summary>
    public Transform? holderTransform;

    /// <summary>Height of one slot.</summary>
    public float itemHeight = 0.2f;

    /// <summary>Seconds of the flight onto the stack.</summary>
    public float pickupSpeed = 0.6f;

    private readonly List<ItemComponent> contents = [];
    private IWorker? worker;
    private Animator? animator;
    private AudioSource? audioComponent;
    private MoveComponent? moveComponent;
    private GrabComponent? grabComponent;
    private PlayerComponent? playerComponent;
    private float swayId;
    private float nextStack;
    private float nextBored;
    private Vector3 lastItemPos;
    private Transform? lastModelTransform;

    /// <summary>Raised by every pose refresh of a non-empty stack.</summary>
    public GameEvent<StackComponent> OnStackFill = new();

    /// <summary>Raised by every pose refresh of a stack at or over its capacity.</summary>
    public GameEvent<StackComponent> OnStackFull = new();

    /// <summary>Raised by every pose refresh of an empty stack.</summary>
    public GameEvent<StackComponent> OnStackEmpty = new();

    /// <summary>Raised by the drop zones after each deposit from this stack.</summary>
    public GameEvent<StackComponent> OnStackDeposit = new();

    /// <summary>Raised by every pose refresh of the player's stack.</summary>
    public static ClassEvent<StackComponent> OnStackChanged = new();

    public int Count => contents.Count;

    /// <summary>Counts the items joining and leaving the stack, so a reader can tell cheaply that it holds the same items as when it last looked.</summary>
    public int Changes { get; private set; }

    /// <summary>True when the item may join now: room, not already stacked anywhere, and the stacking cooldown over.</summary>
    public bool CanAddToStack(ItemComponent item) =>
        contents.Count < capacity && !contents.Contains(item) && item.IsFree && Time.TimeSinceStart >= nextStack;

    /// <summary>Puts the item on top, flying there when <paramref name="useTweening"/>; nothing happens unless <see cref="CanAddToStack"/>.</summary>
    public void AddToStack(ItemComponent newItem, bool useTweening)
    {
        if (!newItem || !CanAddToStack(newItem))
            return;
        contents.Add(newItem);
        Changes++;
        newItem.Occupy();
        var node = newItem.Transform;
        Tweening.Kill(node);
        node.SetParent(holderTransform, worldPositionStays: true);
        if (useTweening)
            PlaySound(newItem.takeSound, MathF.Min(0.6f, GetFullness() * 0.6f) + 0.4f);
        if (playerComponent)
        {
            newItem.isOwned = true;
            VibrationsSystem.i?.Vibrate((int)HapticPattern.SoftImpact);
        }
        var target = SlotPosition(newItem, contents.Count - 1);
        lastItemPos = target;
        nextBored = Time.TimeSinceStart + BoredDelay;
        var yaw = GameRandom.Range(-8f, 8f);
        var spinX = GameRandom.Range(-360f, 360f);
        var spinY = GameRandom.Range(-360f, 360f);
        if (useTweening && Engine.Current.IsHeadless)
        {
            // Items have no colliders and nothing reads where one flies: a headless run puts it in its slot at once.
            node.LocalPosition = target;
            node.LocalEulerAngles = new Vector3(0f, yaw + 360f, 0f);
        }
        else if (useTweening)
        {
            Span<Vector3> path = [node.LocalPosition + node.Up * target.Y, target];
            node.LocalMoveAlongPath(path, pickupSpeed, 10);
            var half = pickupSpeed / 2f;
            Tweening.Sequence()
                .Append(node.LocalRotateTo(new Vector3(spinX, spinY, 0f), half))
                .Append(node.LocalRotateTo(new Vector3(0f, yaw + 360f, 0f), half))
                .SetTarget(node);
        }
        else
        {
            node.LocalPosition = target;
            node.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        }
        UpdateCarryAnimation();
    }

    /// <summary>Takes the topmost live item of <paramref name="requiredType"/>; the items above slide down. Null when there is none.</summary>
    public ItemComponent? GetFromStack(ItemType requiredType)
    {
        for (var index = contents.Count - 1; index >= 0; index--)
        {
            var item = contents[index];
            if (item && item.itemType == requiredType)
            {
                PlayTakeFeedback(item);
                SlideDownAbove(index);
                contents.RemoveAt(index);
                Changes++;
                UpdateCarryAnimation();
                Release(item);
                return item;
            }
        }
        return null;
    }

    /// <summary>The top item, or null.</summary>
    public ItemComponent? GetTopItem() => contents.Count > 0 ? contents[^1] : null;

    /// <summary>Takes the top item with its sound and haptic; null when the stack is empty or the top item is gone.</summary>
    public ItemComponent? GetFromStackTop()
    {
        var item = GetTopItem();
        if (!item)
            return null;
        PlayTakeFeedback(item!);
        contents.RemoveAt(contents.Count - 1);
        Changes++;
        UpdateCarryAnimation();
        Release(item!);
        return item;
    }

    /// <summary>Takes the top item quietly: no sound, no haptic, no pose refresh, left where it hangs.</summary>
    public ItemComponent? GetFromStackTopSimple()
    {
        var item = GetTopItem();
        if (item is null)
            return null;
        contents.RemoveAt(contents.Count - 1);
        Changes++;
        item.Free();
        return item;
    }

    /// <summary>Returns every item to its pool, top first, then refreshes the pose.</summary>
    public void EmptyStack()
    {
        for (var index = contents.Count - 1; index >= 0; index--)
        {
            var item = contents[index];
            contents.RemoveAt(index);
            Changes++;
            ItemsSystem.Return(item);
        }
        UpdateCarryAnimation();
    }

    /// <summary>
    /// Removes the item at <paramref name="index"/> for a deposit: the items above slide down (after a delay growing
    /// with the index, unless <paramref name="staggered"/> is false) and the pose is refreshed; the item stays marked
    /// as stacked until it is returned to its pool.
    /// </summary>
    public void RemoveForDeposit(int index, bool staggered = true)
    {
        SlideDownAbove(index, staggered ? index * SlideDelayPerIndex : 0f);
        contents.RemoveAt(index);
        Changes++;
        UpdateCarryAnimation();
    }

    public void RaiseDeposit() => OnStackDeposit.Invoke(this);

    public bool HasSpace() => contents.Count < capacity;

    public bool IsFull() => contents.Count >= capacity;

    public bool IsBored() => contents.Count > 0 && Time.TimeSinceStart > nextBored;

    public bool IsMoving() => moveComponent && moveComponent!.IsMoving();

    public bool HasGrabber() => grabComponent && grabComponent!.IsActive();

    public bool IsForbiddenItem(ItemComponent item) => grabComponent && grabComponent!.IsForbiddenItem(item);

    /// <summary>Count / capacity; above 1 when the capacity dropped below the count.</summary>
    public float GetFullness() => capacity > 0 ? (float)contents.Count / capacity : 1f;

    public float GetAmount() => contents.Count;

    public int GetCapacity() => capacity;

    public float GetWeight() => weight;

    public float GetSway() => swayId;

    public float GetItemHeight() => itemHeight;

    public IReadOnlyList<ItemComponent> GetContents() => contents;

    public Vector3 GetLastItemPos() => lastItemPos;

    public Transform? GetLastModelTransform() => lastModelTransform;

    public Transform GetHoldpointTransform() => holderTransform ?? Transform;

    public IWorker? GetWorker() => worker;

    public PlayerComponent? GetPlayer() => playerComponent;

    public bool IsPlayer() => playerComponent;

    public void SetCapacity(int value)
    {
        capacity = value;
        UpdateStack();
    }

    public void SetWeight(float value) => weight = value;

    /// <summary>No item is accepted for <paramref name="waitTime"/> seconds.</summary>
    public void CooldownStacking(float waitTime) => nextStack = Time.TimeSinceStart + waitTime;

    /// <summary>
    /// Refreshes the pose after a change: the carrying flag, the player's change event, the load slowdown, and the
    /// fill, empty and full events. Does nothing for a carrier without an animator.
    /// </summary>
    public void UpdateCarryAnimation()
    {
        if (!animator)
            return;
        if (contents.Count == 0)
        {
            animator!.SetBool("IsCarrying", false);
            animator.Play("Breathing", 0);
            animator.Play("Breathing", 1);
        }
        else
        {
            OnStackFill.Invoke(this);
            lastItemPos = new Vector3(0f, itemHeight * (contents.Count - 1), 0f);
            var top = contents[^1];
            lastModelTransform = top && top.Transform.ChildCount > 0 ? top.Transform.GetChild(0) : null;
            animator!.SetBool("IsCarrying", true);
        }
        UpdateStack();
        UpdateMovement();
        if (contents.Count == 0)
            OnStackEmpty.Invoke(this);
        if (contents.Count >= capacity)
            OnStackFull.Invoke(this);
    }

    /// <summary>Tells the player's screen that the player's stack changed.</summary>
    public void UpdateStack()
    {
        if (playerComponent)
            OnStackChanged.Invoke(this);
    }

    /// <summary>With a weight, the carrier's speed = max speed x (1 - weight x fullness), floored by the mover.</summary>
    public void UpdateMovement()
    {
        if (weight <= 0f || !moveComponent)
            return;
        var maxSpeed = moveComponent!.GetMaxSpeed();
        moveComponent.SetSpeed(maxSpeed - maxSpeed * (weight * GetFullness()));
        moveComponent.UpdateBlending();
    }

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="pitch"/> on the carrier's audio source.</summary>
    public void PlaySound(AudioClip? clip, float pitch)
    {
        if (clip is null || !audioComponent)
            return;
        audioComponent!.Pitch = pitch;
        audioComponent.PlayOneShot(clip);
    }

    /// <summary>Re-finds the animator after a skin change and refreshes the pose.</summary>
    public void OnSkinUpdated()
    {
        animator = GetComponentInChildren<Animator>();
        UpdateCarryAnimation();
    }

    /// <summary>Debug: punches every item's scale, top first.</summary>
    public void ButtonPulse()
    {
        for (var index = contents.Count - 1; index >= 0; index--)
        {
            var node = contents[index].Transform;
            Tweening.Rewind(node);
            Tweening.Kill(node);
            node.PunchScale(0.5f, 0.4f, 4, 1f).SetDelay((contents.Count - 1 - index) * 0.015f);
        }
    }

    /// <summary>The local slot of <paramref name="item"/> at <paramref name="index"/>: its default offset plus the slot's height.</summary>
    public Vector3 SlotPosition(ItemComponent item, int index) => item.defaultPosition + new Vector3(0f, itemHeight * index, 0f);

    /// <summary>A pooled client's stack before its next visit: empty, no cooldowns, a fresh sway.</summary>
    public void ResetForVisit()
    {
        if (contents.Count > 0)
            EmptyStack();
        nextStack = 0f;
        nextBored = 0f;
        lastItemPos = Vector3.Zero;
        lastModelTransform = null;
        swayId = GameRandom.Range(0f, 1024f);
    }

    protected override void Awake()
    {
        if (holderTransform is null)
            holderTransform = GetComponentInChildren<HoldpointComponent>(includeInactive: true)?.Transform ?? Transform;
        worker = GetComponent<IWorker>();
        animator = GetComponentInChildren<Animator>(includeInactive: true);
        audioComponent = GetComponent<AudioSource>();
        moveComponent = GetComponent<MoveComponent>();
        grabComponent = GetComponentInChildren<GrabComponent>(includeInactive: true);
        playerComponent = GetComponent<PlayerComponent>();
        swayId = GameRandom.Range(0f, 1024f);
    }

    protected override void OnEnable() => Hashset.Add(this);

    protected override void OnDisable() => Hashset.Remove(this);

    protected override void OnDestroy()
    {
        // Pooled items go back to their pool rather than dying with their carrier.
        for (var index = contents.Count - 1; index >= 0; index--)
        {
            var item = contents[index];
            if (item && Brannoc.Pooling.PoolingSystem.IsHandedOut(item.GameObject))
            {
                item.Transform.SetParent(null, worldPositionStays: true);
                ItemsSystem.Return(item);
            }
        }
        contents.Clear();
        Changes++;
    }

    private void PlayTakeFeedback(ItemComponent item)
    {
        PlaySound(item.takeSound, GetFullness() * 0.6f + 0.4f);
        if (item.isOwned)
            VibrationsSystem.i?.VibrateCooldown((int)HapticPattern.SoftImpact, TakeHapticCooldown);
    }

    /// <summary>Every item above <paramref name="index"/> slides to the slot below its own.</summary>
    private void SlideDownAbove(int index) => SlideDownAbove(index, index * SlideDelayPerIndex);

    private void SlideDownAbove(int index, float delay)
    {
        for (var above = index + 1; above < contents.Count; above++)
        {
            var item = contents[above];
            if (!item)
                continue;
            // Nothing reads where a carried item is: a headless run slides it down at once.
            if (Engine.Current.IsHeadless)
                item.Transform.LocalPosition = SlotPosition(item, above - 1);
            else
                item.Transform.LocalMoveTo(SlotPosition(item, above - 1), SlideDuration).SetDelay(delay);
        }
    }

    private static void Release(ItemComponent item)
    {
        item.Free();
        item.Transform.SetParent(null, worldPositionStays: true);
    }
}
