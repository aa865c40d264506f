using Brannoc;

/// <summary>
/// The tutorial's registry of named places: every <see cref="GameHint"/> that becomes active after this system
/// initialized is stored in <see cref="GameData.GameObjects"/> under its title, a later marker of a name replacing an
/// earlier one (the next bank's "Crowd Waypoint" replaces the first bank's).
/// </summary>
public class TutorialSystem : GameSystem, IIniting
{
    public void OnInit() => ListenUntilDestroyed(GameHint.OnHintCreated, RegisterHint);

    /// <summary>Stores <paramref name="hint"/> under <paramref name="hintName"/>, replacing an earlier one.</summary>
    public void RegisterHint(string hintName, Kestle.GameObject hint) => game.GameObjects[hintName] = hint;
}
