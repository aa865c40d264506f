using Brannoc;
using Kestle;

/// <summary>The trigger zone in front of a desk: the stacks of the characters inside, and their entering and leaving.</summary>
/// <remarks>The zone's events are raised before its stack set changes. Main thread only.</remarks>
public class LoanzoneComponent : Behaviour
{
    public LoandeskComponent? loandeskComponent;

    private readonly HashSet<StackComponent> stacks = [];

    /// <summary>A character entered a desk's zone: the desk and the character's node.</summary>
    public static ClassEvent<LoandeskComponent, Transform> OnZoneEnter = new();

    /// <summary>A character left a desk's zone: the desk and the character's node.</summary>
    public static ClassEvent<LoandeskComponent, Transform> OnZoneExit = new();

    public HashSet<StackComponent> GetStacks() => stacks;

    public LoandeskComponent? GetLoandesk() => loandeskComponent;

    protected override void OnTriggerEnter(Collider other)
    {
        var stack = other.GetComponentInParent<StackComponent>(includeInactive: true);
        if (loandeskComponent)
            OnZoneEnter.Invoke(loandeskComponent!, stack ? stack!.Transform : other.Transform);
        if (stack)
            stacks.Add(stack!);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var stack = other.GetComponentInParent<StackComponent>(includeInactive: true);
        if (loandeskComponent)
            OnZoneExit.Invoke(loandeskComponent!, stack ? stack!.Transform : other.Transform);
        if (stack)
            stacks.Remove(stack!);
    }

    protected override void OnDisable() => stacks.Clear();
}
