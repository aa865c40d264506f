namespace Kestle.Tests.Support;

/// <summary>
/// Records its object's trigger callbacks into a <see cref="CallLog"/> as "name:Enter other" (with " (gone)" when the
/// other collider was already destroyed), and can act on them.
/// </summary>
public sealed class TriggerRecorder : Behaviour
{
    public CallLog? Calls { get; set; }

    public Action<Collider>? OnEnter { get; set; }

    public Action<Collider>? OnStay { get; set; }

    protected override void OnTriggerEnter(Collider other)
    {
        Add("Enter", other);
        OnEnter?.Invoke(other);
    }

    protected override void OnTriggerStay(Collider other)
    {
        Add("Stay", other);
        OnStay?.Invoke(other);
    }

    protected override void OnTriggerExit(Collider other) => Add("Exit", other);

    private void Add(string phase, Collider other) =>
        (Calls ?? CallLog.Ambient)?.Add($"{Name}:{phase} {other.Name}{(other.IsDestroyed ? " (gone)" : "")}");
}
