using Brannoc;

/// <summary>A machine of the production line, registered by its entity name when it is created.</summary>
public class MachineryComponent : EntityComponent
{
    /// <summary>The machine's registry name ("Money Printer", "Paper Printer").</summary>
    public string entityName = "";

    /// <summary>Raised when a machine is created, with its entity name and the machine.</summary>
    public static event Action<string, MachineryComponent>? OnMachineryCreated;

    protected override void Awake() => OnMachineryCreated?.Invoke(entityName, this);
}
