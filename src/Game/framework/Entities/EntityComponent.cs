using Kestle;

namespace Brannoc;

/// <summary>Base of the bank's entity components (storages, machines, workers, desks and their kin).</summary>
public abstract class EntityComponent : Behaviour
{
    /// <summary>A text describing the entity; "null" unless a derived class says more.</summary>
    public virtual string GetInformation() => "null";
}
