using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// The robbery minigame's screen: the goal banner and a pointing hand that taps its way along the three alarm
/// buttons, over and over.
/// </summary>
public sealed class RobberyMinigameUI : UIScreen
{
    private const float StepSeconds = 0.4f;
    private static readonly Vector3 Punch = new(0f, -64f, 0f);

    public Transform? purposeTransform;

    /// <summary>The hand that shows and hides; its first child is the finger that travels.</summary>
    public RectTransform? tutorialPointerTransform;

    /// <summary>Where on the screen the three alarm buttons stand.</summary>
    public RectTransform? leftButton;
    public RectTransform? middleButton;
    public RectTransform? rightButton;

    private readonly TutorialHand hand = new();
    private Sequence tweenSequence;

    public bool IsTutorialHidden => hand.IsHidden;

    public override void Subscribe()
    {
        base.Subscribe();
        if (!tutorialPointerTransform || tutorialPointerTransform!.ChildCount == 0
            || tutorialPointerTransform.GetChild(0) is not RectTransform finger || !leftButton || !middleButton || !rightButton)
            return;
        finger.AnchoredPosition = leftButton!.AnchoredPosition;
        // The finger's loop only moves an image that holds no raycast target: a headless run leaves it out.
        if (Engine.Current.IsHeadless)
            return;
        tweenSequence = Tweening.Sequence()
            .Append(finger.PunchPosition(Punch, StepSeconds, 1, 1f).SetEase(Ease.InOutSine))
            .Append(finger.AnchoredMoveTo(middleButton!.AnchoredPosition, StepSeconds).SetEase(Ease.InOutSine))
            .Append(finger.PunchPosition(Punch, StepSeconds, 1, 1f).SetEase(Ease.InOutSine))
            .Append(finger.AnchoredMoveTo(rightButton!.AnchoredPosition, StepSeconds).SetEase(Ease.InOutSine))
            .Append(finger.PunchPosition(Punch, StepSeconds, 1, 1f).SetEase(Ease.InOutSine))
            .Append(finger.AnchoredMoveTo(leftButton.AnchoredPosition, StepSeconds).SetEase(Ease.InOutSine))
            .SetLoops(-1);
    }

    public void ShowPurpose() => MinigameBanner.Show(purposeTransform);

    public void HidePurpose() => MinigameBanner.Hide(purposeTransform);

    public void ShowTutorial() => hand.Show(tutorialPointerTransform);

    public void HideTutorial() => hand.Hide(tutorialPointerTransform);
}
