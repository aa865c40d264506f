using Brannoc;

/// <summary>Runs every enabled printing machine each frame.</summary>
public class MachinerySystem : GameSystem, IUpdating
{
    public void OnUpdate()
    {
        foreach (var machine in MachineryComponent.Hashset)
            machine.Process();
    }
}
