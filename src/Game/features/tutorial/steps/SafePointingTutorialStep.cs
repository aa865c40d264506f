using Brannoc;

/// <summary>Points at the Cash safe's drop zone until the player's stack is emptied.</summary>
public class SafePointingTutorialStep : TutorialStep
{
    public const string Marker = "Cash Safe Dropzone";

    private StackSystem? stacks;

    protected override void OnBegin()
    {
        tutorialSystem.PointAt(Marker);
        stacks = Bootstrap.GetSystem<StackSystem>();
        stacks.OnPlayerStackEmptied += CompleteHandler;
    }

    protected override void OnComplete()
    {
        if (stacks is not null)
            stacks.OnPlayerStackEmptied -= CompleteHandler;
        stacks = null;
    }
}
