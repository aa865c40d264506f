using Brannoc;
using Kestle;

/// <summary>The trigger zone in front of a desk: the stacks of the characters inside, and their entering and leaving.</summary>
/// <remarks>
/// A character with several colliders (a body and a grab box) enters once, with its first collider, and leaves with
/// its last. The zone's events are raised before its stack set changes. Main thread only.
/// </remarks>
public class LoanzoneComponent : Behaviour
{
    public LoandeskComponent? loandeskComponent;

    private readonly HashSet<StackComponent> stacks = [];
    private readonly Dictionary<StackComponent, int> colliders = [];

    /// <summary>A character entered a desk's zone: the desk and the character's node.</summary>
    public static ClassEvent<LoandeskComponent, Transform> OnZoneEnter = new();

    /// <summary>A character left a desk's zone: the desk and the character's node.</summary>
    public static ClassEvent<LoandeskComponent, Transform> OnZoneExit = new();

    public HashSet<StackComponent> GetStacks() => stacks;

    public LoandeskComponent? GetLoandesk() => loandeskComponent;

    protected override void OnTriggerEnter(Collider other)
    {
        var stack = other.GetComponentInParent<StackComponent>(includeInactive: true);
        if (!stack)
            return;
        colliders.TryGetValue(stack!, out var inside);
        colliders[stack!] = inside + 1;
        if (inside > 0)
            return;
        if (loandeskComponent)
            OnZoneEnter.Invoke(loandeskComponent!, stack!.Transform);
        stacks.Add(stack!);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var stack = other ? other.GetComponentInParent<StackComponent>(includeInactive: true) : null;
        if (!stack || !colliders.TryGetValue(stack!, out var inside))
            return;
        if (inside > 1)
        {
            colliders[stack!] = inside - 1;
            return;
        }
        colliders.Remove(stack!);
        if (loandeskComponent)
            OnZoneExit.Invoke(loandeskComponent!, stack!.Transform);
        stacks.Remove(stack!);
    }

    protected override void OnDisable()
    {
        stacks.Clear();
        colliders.Clear();
    }
}
