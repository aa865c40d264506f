/*
 * Subscribe builds an endless pointer loop from the listed points, while SafesMinigame separately
 * shows the hand in Prepare and hides it once a finger is held down.
 */
using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>The safes minigame's screen: the tutorial hand circling along its path, and a goal banner the minigame leaves hidden.</summary>
public sealed class SafesMinigameUI : UIScreen
{
    public const float PathSeconds = 2.5f;

    public Transform? pointerTransform;
    public Transform? purposeTransform;
    public Transform? tutorialTransform;
    public List<Transform> infinitePoints = [];

    private readonly TutorialHand hand = new();
    private Tween pointerSequence;

    public bool IsTutorialHidden => hand.IsHidden;

    public override void Subscribe()
    {
        base.Subscribe();
        if (!pointerTransform || infinitePoints.Count == 0)
            return;
        var points = new Vector3[infinitePoints.Count];
        // Local positions are copied by value, so the points must share the pointer's parent
        // space, and moving one later changes nothing until Subscribe runs again.
        for (var i = 0; i < points.Length; i++)
            points[i] = infinitePoints[i].LocalPosition;
        pointerTransform!.LocalPosition = points[0];
        // Ends the loop of an earlier Subscribe, since two endless tweens would fight over the
        // same transform.
        pointerSequence.Kill();
        pointerSequence = pointerTransform.LocalMoveAlongPath(points, PathSeconds).SetEase(Ease.Linear).SetLoops(-1);
    }

    public void ShowPurpose() => MinigameBanner.Show(purposeTransform);

    public void HidePurpose() => MinigameBanner.Hide(purposeTransform);

    public void ShowTutorial() => hand.Show(tutorialTransform);

    public void HideTutorial() => hand.Hide(tutorialTransform);
}
