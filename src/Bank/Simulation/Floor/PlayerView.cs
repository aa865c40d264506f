using System.Numerics;

namespace Bank.Simulation;

/// <summary>The player as the bot sees it: where it stands, which way it faces and what its stack carries.</summary>
public sealed class PlayerView
{
    private readonly SceneSingleton<PlayerComponent> player = new();
    private readonly CarriedKinds kinds = new();
    private StackComponent? stack;

    /// <summary>True when the scene has a player with a stack (after <see cref="Refresh"/>).</summary>
    public bool IsThere { get; private set; }

    public Vector3 Position => stack is not null ? player.Get()!.Transform.Position : default;

    /// <summary>Where the stack is carried, which is where items are reckoned from.</summary>
    public Vector3 StackPosition => stack is not null ? stack.Transform.Position : default;

    /// <summary>The facing on the floor (not normalised), or +Z without a player.</summary>
    public Vector3 Heading => player.Get() is { } found ? found.Transform.Forward with { Y = 0f } : Vector3.UnitZ;

    /// <summary>What the stack holds, bottom first; empty without a player.</summary>
    public IReadOnlyList<ItemComponent> Carried => stack is not null ? stack.GetContents() : [];

    /// <summary>The kinds of the live items carried, each once (see <see cref="Simulation.CarriedKinds"/>).</summary>
    public IReadOnlyList<ItemType> CarriedKinds => stack is not null ? kinds.Of(stack) : kinds.Of(Carried);

    /// <summary>The live sheets of printing paper carried.</summary>
    public int PaperCarried => stack is not null ? kinds.PaperIn(stack) : kinds.PaperIn(Carried);

    public int CarriedCount => stack is not null ? stack.Count : 0;

    public int Capacity => stack is not null ? stack.GetCapacity() : 0;

    public bool IsFull => stack is not null && stack.IsFull();

    /// <summary>Looks the player up again; false while there is none (or it has no stack).</summary>
    public bool Refresh()
    {
        stack = player.Get() is { } found ? found.GetStack() : null;
        IsThere = stack is not null;
        return IsThere;
    }
}
