using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// The loans panel, sliding up from the bottom with the offer of the desk the player stands at (what is asked, the
/// wait, the return factor) and its accept and reject buttons; it also holds the bubbles the loans system makes.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class LoansScreenUI : UIScreen
{
    /// <summary>Units the panel is parked below its shown position.</summary>
    public const float ParkOffset = 1024f;

    public RectTransform? mainPanel;

    public Image? itemIcon;

    /// <summary>{0} the lend word, {1} the items asked, {2} the item's name.</summary>
    public string mainTextFormat = "{0} {1} {2}";

    public Text? mainText;

    public Text? timeText;

    public Text? benefitText;

    public Button? acceptButton;

    public Button? rejectButton;

    public Transform? timersHolder;

    public Transform? bubblesHolder;

    /// <summary>Localization key of the lend word.</summary>
    public string lendKey = "";

    private string lendString = "";
    private SlidingPanel? panel;

    /// <summary>The accept button was pressed.</summary>
    public Action? OnAcceptClicked;

    /// <summary>The reject button was pressed.</summary>
    public Action? OnRejectClicked;

    public Transform GetTimersHolder() => timersHolder ?? Transform;

    public Transform GetBubblesHolder() => bubblesHolder ?? Transform;

    public bool IsPanelShown() => panel is { IsShown: true };

    public string GetMainText() => mainText ? mainText!.Value : "";

    public string GetTimeText() => timeText ? timeText!.Value : "";

    public string GetBenefitText() => benefitText ? benefitText!.Value : "";

    public override void Subscribe()
    {
        base.Subscribe();
        if (acceptButton)
            acceptButton!.OnClick.AddListener(AcceptPressed);
        if (rejectButton)
            rejectButton!.OnClick.AddListener(RejectPressed);
    }

    public void ShowPanel(LoanData loan)
    {
        Panel().Show();
        UpdatePanelData(loan);
    }

    public void UpdatePanelData(LoanData loan)
    {
        if (itemIcon && loan.Item is not null)
            itemIcon!.Sprite = loan.Item.Icon;
        if (mainText)
            mainText!.Value = string.Format(NumberTexts.Culture, mainTextFormat, lendString, loan.RequiredItems, loan.Item?.Name ?? "");
        if (timeText)
            timeText!.Value = CountdownTexts.Get(loan.WaitTime);
        if (benefitText)
            benefitText!.Value = "x" + loan.ReturnModifier.ToString(NumberTexts.Culture);
    }

    public void HidePanel() => Panel().Hide();

    public void AcceptButton(Button? button)
    {
        OnAcceptClicked?.Invoke();
        ButtonFeedback(button);
    }

    public void RejectButton(Button? button)
    {
        OnRejectClicked?.Invoke();
        ButtonFeedback(button);
    }

    public static void ButtonFeedback(Button? button)
    {
        if (button)
            ButtonPunch.Play(button!.Transform);
    }

    protected override void Start()
    {
        Panel();
        var key = lendKey;
        lendString = GameServices.Current.Texts?.GetString(key) is { Length: > 0 } text ? text : key;
    }

    private void AcceptPressed() => AcceptButton(acceptButton);

    private void RejectPressed() => RejectButton(rejectButton);

    private SlidingPanel Panel() =>
        panel ??= new SlidingPanel(mainPanel ?? throw new InvalidOperationException($"'{Name}' has no main panel."), ParkOffset);
}
