/*
 * Builds the list entries for boosts and runs one shared detail panel that slides in for an entry
 * and out again. Subscribe wires the buttons and parks the panel; BoostsSystem calls CreateBoost
 * for an offer and ShowPanel when a never-activated kind is tapped. The panel's state is
 * isPanelShown plus currentBoostPanel, the entry last filled in. Starting a boost is left to the
 * listener of OnMainPanelClicked: BoostsSystem activates the entry there and then calls HidePanel.
 */
using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// The boosts screen: the list of offered and running boosts, and the detail panel that a never-activated kind opens,
/// whose activate button starts the boost for free.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class BoostsScreenUI : UIScreen
{
    /// <summary>Units the detail panel is parked below its shown position.</summary>
    public const float PanelDisplacement = 1280f;

    public Transform? boostHolder;
    public GameObject? boostTemplate;

    public RectTransform? mainPanel;
    public Image? bigIcon;
    public Text? nameText;
    public Text? descText;
    public Button? activateButton;
    public Image? buttonImage;
    public Button? refuseButton;
    public string freeButtonSprite = "";
    public GameObject? freeTextObject;
    public GameObject? adTextObject;
    public GameObject? noadTextObject;
    public Transform? reviewTextTransform;

    private bool isFree;
    private bool isPanelShown;
    private Vector2 mainPanelPosition;
    private Vector2 mainPanelDisplacedPosition;
    /// <summary>
    /// Kept after the panel hides, so showing the same entry again finds its texts already filled
    /// in.
    /// </summary>
    private BoostPanelUI? currentBoostPanel;
    private bool isSetUp;

    public GameEvent<BoostPanelUI> OnMainPanelOpen = new();
    public GameEvent<BoostPanelUI> OnMainPanelClose = new();
    public GameEvent<BoostPanelUI> OnMainPanelClicked = new();

    public bool IsPanelShown() => isPanelShown;

    public bool IsFree() => isFree;

    public BoostPanelUI? GetCurrentBoostPanel() => currentBoostPanel;

    public override void Subscribe()
    {
        base.Subscribe();
        SetUpPanel();
        EnableFreeButton();
        if (activateButton)
            activateButton!.OnClick.AddListener(ActivatePressed);
        if (refuseButton)
            refuseButton!.OnClick.AddListener(RefusePressed);
        if (reviewTextTransform)
            Tweening.DelayedCall(0.1f, reviewTextTransform!, static label => SdkSystem.i?.AddVideoText(label));
    }

    /// <summary>A new entry for <paramref name="boost"/> under the holder, with its icons and badge.</summary>
    public BoostPanelUI CreateBoost(ScriptableBoost boost, BoostData data)
    {
        var template = boostTemplate ?? throw new InvalidOperationException($"'{Name}' has no boost template.");
        var entry = Instantiate(template, boostHolder ?? Transform).GetComponent<BoostPanelUI>()
            ?? throw new InvalidOperationException($"The boost template of '{Name}' has no BoostPanelUI.");
        // A copy of an inactive template is inactive too, so the entry is switched on before Setup
        // starts its slide.
        entry.GameObject.SetActive(true);
        entry.Setup(boost, data);
        return entry;
    }

    public void ShowPanel(BoostPanelUI entry)
    {
        // Covers a call that comes before Subscribe: without the captured positions the panel
        // would slide to (0, 0).
        SetUpPanel();
        if (isPanelShown && currentBoostPanel == entry)
            return;
        if (mainPanel is not { } panel)
            return;
        // Stops a slide still under way, such as HidePanel's, which would otherwise pull the panel
        // the other way.
        Tweening.Kill(panel);
        if (isPanelShown)
        {
            if (currentBoostPanel)
                OnMainPanelClose.Invoke(currentBoostPanel!);
            // Another entry is on show: the panel drops for 0.3 s, changes its content while
            // parked, then rises for 0.3 s. Until the callback runs, currentBoostPanel is still
            // the previous entry.
            Tweening.Sequence()
                .Append(panel.AnchoredMoveTo(mainPanelDisplacedPosition, 0.3f).SetEase(Ease.InOutBack))
                .AppendCallback(() => Open(entry))
                .Append(panel.AnchoredMoveTo(mainPanelPosition, 0.3f).SetEase(Ease.InOutBack))
                .Append(panel.PunchAnchoredPosition(new Vector2(0f, 32f), 0.6f, 4, 2f))
                .SetTarget(panel);
            return;
        }
        isPanelShown = true;
        Open(entry);
        // Setting the panel as the sequence's target lets Tweening.Kill(panel) find and stop it.
        Tweening.Sequence()
            .Append(panel.AnchoredMoveTo(mainPanelPosition, 0.3f).SetEase(Ease.InOutBack))
            .Append(panel.PunchAnchoredPosition(new Vector2(0f, 32f), 0.6f, 4, 2f))
            .SetTarget(panel);
    }

    public void HidePanel()
    {
        // RemoveBoost can ask for this when the panel is already down, since currentBoostPanel
        // outlives the showing; the guard keeps OnMainPanelClose from being raised again.
        if (!isPanelShown || mainPanel is not { } panel)
            return;
        isPanelShown = false;
        if (currentBoostPanel)
            OnMainPanelClose.Invoke(currentBoostPanel!);
        Tweening.Kill(panel);
        panel.AnchoredMoveTo(mainPanelDisplacedPosition, 0.3f).SetEase(Ease.InOutBack)
            .OnComplete(panel.GameObject, static shown => shown.SetActive(false));
    }

    /// <summary>Fills the panel with the entry's icon, title and description (its modifier put in when it has one).</summary>
    public void SetInformation(BoostPanelUI entry)
    {
        if (currentBoostPanel == entry || entry.MainBoost is not { } boost)
            return;
        currentBoostPanel = entry;
        if (bigIcon)
            bigIcon!.Sprite = boost.PanelIcon;
        if (nameText)
            FloorTexts.Show(nameText, boost.NameKey);
        if (descText)
        {
            var description = FloorTexts.Get(boost.DescriptionKey);
            // A description such as "Income x{0}" with modifier 2 becomes "Income x2"; without a
            // modifier the text skips formatting, so braces in it stay as written.
            descText!.Value = boost.IsUsingModifier ? string.Format(NumberTexts.Culture, description, boost.Modifier) : description;
        }
    }

    /// <summary>The activate button always shows the free look.</summary>
    public void EnableFreeButton()
    {
        isFree = true;
        if (buttonImage && freeButtonSprite.Length > 0)
            buttonImage!.Sprite = freeButtonSprite;
        freeTextObject?.SetActive(true);
        adTextObject?.SetActive(false);
        noadTextObject?.SetActive(false);
    }

    private void Open(BoostPanelUI entry)
    {
        SetInformation(entry);
        OnMainPanelOpen.Invoke(entry);
        mainPanel?.GameObject.SetActive(true);
    }

    private void SetUpPanel()
    {
        if (isSetUp || mainPanel is not { } panel)
            return;
        // Positions are captured once, because a second capture would take the parked place for
        // the shown one: a shown y of 0 parks at -1280, and measured again it would park at -2560.
        isSetUp = true;
        mainPanelPosition = panel.AnchoredPosition;
        mainPanelDisplacedPosition = mainPanelPosition - new Vector2(0f, PanelDisplacement);
        panel.AnchoredPosition = mainPanelDisplacedPosition;
        panel.GameObject.SetActive(false);
    }

    private void ActivatePressed()
    {
        if (activateButton)
            activateButton!.Transform.PunchScale(0.1f, 0.3f, 6, 2f);
        // The entry may have been destroyed since it was shown, hence the check. A press repeated
        // while the panel slides away is raised again, and BoostsSystem ignores a kind that
        // already runs.
        if (currentBoostPanel)
            OnMainPanelClicked.Invoke(currentBoostPanel!);
    }

    private void RefusePressed()
    {
        if (refuseButton)
            refuseButton!.Transform.PunchScale(0.1f, 0.3f, 6, 2f);
        HidePanel();
    }
}
