using Brannoc;

/// <summary>Points at the crowd until a safe fills or the player's stack is full, whichever comes first.</summary>
public class CrowdPointingTutorialStep : TutorialStep
{
    public const string Marker = "Crowd Waypoint";

    private StackSystem? stacks;

    protected override void OnBegin()
    {
        tutorialSystem.PointAt(Marker);
        StorageComponent.OnStorageFilled += CompleteHandler;
        stacks = Bootstrap.GetSystem<StackSystem>();
        stacks.OnPlayerStackFilled += CompleteHandler;
    }

    protected override void OnComplete()
    {
        StorageComponent.OnStorageFilled -= CompleteHandler;
        if (stacks is not null)
            stacks.OnPlayerStackFilled -= CompleteHandler;
        stacks = null;
    }
}
