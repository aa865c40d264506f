using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>The printing minigame's screen: the goal text (its banner) and the tutorial hand over the machine's buttons.</summary>
public sealed class PrintingMinigameUI : UIScreen
{
    public Text? purposeText;

    /// <summary>Localization key of the goal's format, with the goal as {0}.</summary>
    public string purposeFormatKey = "";
    public RectTransform? tutorialPointerTransform;

    private readonly TutorialHand hand = new();
    private string? purposeFormat;

    public override void Subscribe()
    {
        base.Subscribe();
        // The hand's loop only moves an image that holds no raycast target: a headless run leaves it out.
        if (tutorialPointerTransform && !Engine.Current.IsHeadless)
            tutorialPointerTransform!.PunchPosition(new Vector3(0f, -64f, 0f), 0.4f, 1, 1f).SetEase(Ease.InOutSine).SetLoops(-1);
    }

    /// <summary>The goal text: the localized format (read when first needed, once the texts are up) with the goal.</summary>
    public void UpdatePurpose(int amount)
    {
        if (purposeFormat is null && GameServices.Current.Texts is { } texts)
            purposeFormat = string.IsNullOrEmpty(purposeFormatKey) ? "{0}" : texts.GetString(purposeFormatKey);
        if (purposeText)
            purposeText!.Value = string.Format(NumberTexts.Culture, purposeFormat ?? "{0}", amount);
    }

    public void ShowPurpose() => MinigameBanner.Show(purposeText ? purposeText!.Transform : null);

    public void HidePurpose() => MinigameBanner.Hide(purposeText ? purposeText!.Transform : null);

    public void ShowTutorial() => hand.Show(tutorialPointerTransform);

    public void HideTutorial() => hand.Hide(tutorialPointerTransform);
}
