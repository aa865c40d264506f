namespace Brannoc;

/// <summary>A system that holds the shared records and saves on request (for a designer to bind to a button).</summary>
public sealed class PlayerGameData : GameSystem
{
    public PlayerData PlayerData = null!;

    public GameData GameData = null!;

    public void Save() => Bootstrap.SaveGame();
}
