using System.Collections;
using Kestle;

/// <summary>Pointing the tutorial's arrow at named places, and hiding it when a step completes.</summary>
public partial class TutorialSystem
{
    /// <summary>
    /// At the end of the frame: shows the arrow and, when the registry holds <paramref name="targetName"/>, points it
    /// at that place; an unregistered name leaves the previous target.
    /// </summary>
    public void PointAt(string targetName)
    {
        if (tutorialArrow is not null && GameObject.ActiveInHierarchy)
            StartRoutine(PointRoutine(targetName));
    }

    private IEnumerator PointRoutine(string targetName)
    {
        yield return WaitForEndOfFrame.Instance;
        if (tutorialArrow is null)
            yield break;
        tutorialArrow.GameObject.SetActive(true);
        if (game.GameObjects.TryGetValue(targetName, out var target) && target)
            tutorialArrow.target = target.Transform;
    }

    private void HideArrow()
    {
        if (tutorialArrow is not null && GameObject.ActiveInHierarchy)
            StartRoutine(HideRoutine());
    }

    private IEnumerator HideRoutine()
    {
        yield return WaitForEndOfFrame.Instance;
        if (tutorialArrow is null)
            yield break;
        tutorialArrow.ResetArrow();
        tutorialArrow.target = null;
        tutorialArrow.GameObject.SetActive(false);
    }
}
