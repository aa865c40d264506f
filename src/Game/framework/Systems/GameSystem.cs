using Kestle;

namespace Brannoc;

/// <summary>
/// Base of every game system: a scene component under a state set-up object, called by its state through the
/// role interfaces it implements (<see cref="IIniting"/>, <see cref="IUpdating"/>, <see cref="IFixedUpdating"/>,
/// <see cref="IDisposing"/>).
/// </summary>
/// <remarks>
/// The shared records are filled in by injection before the first state starts, never by the system itself;
/// injection fills any further field of a system whose type accepts an injected object.
/// </remarks>
public abstract class GameSystem : Behaviour
{
    /// <summary>The saved progress record.</summary>
    protected PlayerData player = null!;

    /// <summary>The designer configuration record.</summary>
    protected GameConfig config = null!;

    /// <summary>The runtime record of the running scene.</summary>
    protected GameData game = null!;

    /// <summary>The publisher's services.</summary>
    protected GameServices services = null!;
}
