using Brannoc;

/// <summary>The player character: the one carrier whose items are owned, whose stack is saved and shown on screen.</summary>
public class PlayerComponent : EntityComponent
{
    private StackComponent? stackComponent;

    public StackComponent? GetStack() => stackComponent;

    protected override void Awake() => stackComponent = GetComponent<StackComponent>();
}
