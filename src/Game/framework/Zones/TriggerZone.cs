using Kestle;

namespace Brannoc;

/// <summary>
/// A trigger zone that tells its class's listeners when a body enters or leaves it, through two class-wide events
/// the derived class declares under its own names.
/// </summary>
/// <remarks>Which bodies reach the zone is set by its layer; every enter and exit is told, one per body.</remarks>
public abstract class TriggerZone<TZone> : Behaviour where TZone : TriggerZone<TZone>
{
    /// <summary>The derived class's enter event.</summary>
    protected abstract ClassEvent<TZone> EnterEvent { get; }

    /// <summary>The derived class's exit event.</summary>
    protected abstract ClassEvent<TZone> ExitEvent { get; }

    protected override void OnTriggerEnter(Collider other) => EnterEvent.Invoke((TZone)this);

    protected override void OnTriggerExit(Collider other) => ExitEvent.Invoke((TZone)this);
}
