using Kestle;

/// <summary>A marker's option for the tutorial arrow: a sticky waypoint keeps the arrow's model once it came close.</summary>
public class TutorialWaypoint : Component
{
    public bool isSticky;
}
