using Brannoc;
using Kestle;

/// <summary>The loans minigame's screen: a row of circles counting the applicants served, and the tutorial hand.</summary>
public sealed class LoansMinigameUI : UIScreen
{
    public Transform? progressRoot;
    public Transform? tutorialTransform;
    public string fullCircle = "";
    public string emptyCircle = "";
    public GameObject? circleTemplate;

    private readonly TutorialHand hand = new();

    public void ShowTutorial() => hand.Show(tutorialTransform);

    public void HideTutorial() => hand.Hide(tutorialTransform);

    public void CreateProgress(int amount)
    {
        if (!progressRoot || !circleTemplate)
            return;
        for (var i = 0; i < amount; i++)
            Instantiate(circleTemplate!, progressRoot).SetActive(true);
    }

    /// <summary>The first <paramref name="amount"/> circles are full, the rest empty.</summary>
    public void RebuildProgress(int amount)
    {
        if (!progressRoot)
            return;
        for (var i = 0; i < progressRoot!.ChildCount; i++)
        {
            if (progressRoot.GetChild(i).GameObject.GetComponent<Image>() is { } image)
                image.Sprite = i < amount ? fullCircle : emptyCircle;
        }
    }

    public void CleanupProgess()
    {
        if (!progressRoot)
            return;
        for (var i = progressRoot!.ChildCount - 1; i >= 0; i--)
            DestroyImmediate(progressRoot.GetChild(i).GameObject);
    }

    /// <summary>How many circles are full, as the player reads the row.</summary>
    public int FullCircles()
    {
        var full = 0;
        for (var i = 0; progressRoot && i < progressRoot!.ChildCount; i++)
        {
            if (progressRoot.GetChild(i).GameObject.GetComponent<Image>() is { } image && image.Sprite == fullCircle)
                full++;
        }
        return full;
    }
}
