namespace Brannoc;

/// <summary>Keeps the scene's printing machines by entity name in <see cref="GameData.MachineryData"/>; the newest machine of a name wins.</summary>
public sealed class EntitiesRegisterSystem : GameSystem
{
    public void RegisterMachinery(string name, MachineryComponent machine) => game.MachineryData[name] = machine;

    protected override void OnEnable()
    {
        Listen(MachineryComponent.OnMachineryCreated, RegisterMachinery);
    }

}
