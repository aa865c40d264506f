/// <summary>
/// One entry of the tutorial's step list as the scene gives it: the step's class and, for the two steps that
/// redirect, the class of the step they go to.
/// </summary>
[Serializable]
public class TutorialStepEntry
{
    /// <summary>Class name of the step, e.g. "CrowdPointingTutorialStep".</summary>
    public string type = "";

    /// <summary>Class name of the redirect target (<c>previousNeededStep</c> or <c>skipStep</c>); empty for other steps.</summary>
    public string target = "";
}

/// <summary>One row of the jump table: unlocking the stage <see cref="UnlockName"/> jumps to the step of class <see cref="SkipStep"/>.</summary>
[Serializable]
public class SkipStepData
{
    public string UnlockName = "";

    /// <summary>Class name of the step to jump to.</summary>
    public string SkipStep = "";
}
