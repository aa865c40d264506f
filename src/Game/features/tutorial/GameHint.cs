using Brannoc;
using Kestle;

/// <summary>
/// A named place of the bank ("Crowd Waypoint", "Unlock" and their kin): when its object first becomes active it
/// announces itself, and the tutorial system keeps it in the named-object registry for pointing and the camera.
/// </summary>
public class GameHint : Behaviour
{
    public string title = "";

    /// <summary>Raised with the title and the marker's object when the marker first becomes active; main thread.</summary>
    public static ClassEvent<string, GameObject> OnHintCreated = new();

    protected override void Start() => OnHintCreated.Invoke(title, GameObject);
}
