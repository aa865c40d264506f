using Brannoc;
using Kestle;

/// <summary>The counting minigame's screen: the goal banner and the tutorial hand going between the pile, the counter and the shredder.</summary>
public sealed class CountingMinigameUI : UIScreen
{
    public const float HandMoveSeconds = 0.4f;

    public Camera? mainCamera;
    public Transform? purposeTransform;
    public RectTransform? tutorialPointerTransform;
    public Transform? moneyTransform;
    public Transform? counterTransform;
    public Transform? shredderTransform;

    private readonly TutorialHand hand = new(0.6f);
    private Sequence tweenSequence;
    private (int Width, int Height) placedFor;

    public bool IsTutorialHidden => hand.IsHidden;

    public override void Subscribe()
    {
        base.Subscribe();
        PlaceHand();
    }

    public void ShowPurpose() => MinigameBanner.Show(purposeTransform);

    public void HidePurpose() => MinigameBanner.Hide(purposeTransform);

    /// <summary>Shows the hand again; its path is laid anew when the screen changed size since it was laid.</summary>
    public void ShowTutorial()
    {
        if (placedFor != (Screen.Width, Screen.Height))
            PlaceHand();
        hand.Show(tutorialPointerTransform);
    }

    public void HideTutorial() => hand.Hide(tutorialPointerTransform);

    /// <summary>The hand's loop from the pile to the counter, back, to the shredder and back, over the screen points of the three.</summary>
    private void PlaceHand()
    {
        placedFor = (Screen.Width, Screen.Height);
        if (!tutorialPointerTransform || !mainCamera || !moneyTransform || !counterTransform || !shredderTransform)
            return;
        var pointer = tutorialPointerTransform!;
        var money = ScreenPoint(moneyTransform!);
        pointer.Position = money;
        tweenSequence.Kill();
        // The hand's loop only moves an image that holds no raycast target: a headless run leaves it out.
        if (Engine.Current.IsHeadless)
            return;
        tweenSequence = Tweening.Sequence()
            .Append(pointer.MoveTo(ScreenPoint(counterTransform!), HandMoveSeconds).SetEase(Ease.InOutSine))
            .Append(pointer.MoveTo(money, HandMoveSeconds).SetEase(Ease.InOutSine))
            .Append(pointer.MoveTo(ScreenPoint(shredderTransform!), HandMoveSeconds).SetEase(Ease.InOutSine))
            .Append(pointer.MoveTo(money, HandMoveSeconds).SetEase(Ease.InOutSine))
            .SetLoops(-1);
    }

    private System.Numerics.Vector3 ScreenPoint(Transform target)
    {
        var point = mainCamera!.WorldToScreenPoint(target.Position);
        return new System.Numerics.Vector3(point.X, point.Y, 0f);
    }
}
