using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// The robbery's screen: a pulsing alarm text that drops in from above, and the police button that slides in from
/// the right (a marker stands in for it while no video is ready).
/// </summary>
/// <remarks>Main thread only.</remarks>
public class RobberyScreenUI : UIScreen
{
    public static readonly Vector2 TextParkOffset = new(0f, 1024f);
    public static readonly Vector2 ButtonParkOffset = new(512f, 0f);

    public Button? policeButton;

    /// <summary>Shown instead of the police button while no video is ready.</summary>
    public GameObject? noadButton;

    public RectTransform? buttonsPanel;
    public RectTransform? robberyTextTransform;
    public Transform? ReviewModeTextNormal;
    public Transform? ReviewModeTextNoNormal;
    public float robberyTextSpeed = 6f;
    public float robberyTextScaleSize = 0.08f;

    private OffsetPanel? textPanel;
    private OffsetPanel? buttonPanel;

    /// <summary>The police button was pressed.</summary>
    public Action? OnButtonClicked;

    public bool IsPanelShown() => textPanel is { IsShown: true };

    public bool IsButtonShown() => buttonPanel is { IsShown: true };

    public bool IsAdvertEnabled() => policeButton && policeButton!.GameObject.ActiveSelf;

    public override void Subscribe()
    {
        base.Subscribe();
        Panels();
        if (policeButton)
            policeButton!.OnClick.AddListener(PoliceButtonClicked);
        StartRoutine(ReviewModeLabels.Register(ReviewModeTextNormal, ReviewModeTextNoNormal));
    }

    public void ShowPanel() => Panels().Text?.Show();

    public void HidePanel() => Panels().Text?.Hide();

    public void ShowButton() => Panels().Button?.Show();

    public void HideButton() => Panels().Button?.Hide();

    public void EnableAdvert(bool isEnabled)
    {
        if (policeButton)
            policeButton!.GameObject.SetActive(isEnabled);
        if (noadButton)
            noadButton!.SetActive(!isEnabled);
    }

    /// <summary>Every frame: the alarm text breathes.</summary>
    public void PulseText()
    {
        if (!robberyTextTransform)
            return;
        var scale = 1f + robberyTextScaleSize * MathF.Sin(robberyTextSpeed * Time.TimeSinceStart);
        robberyTextTransform!.LocalScale = new Vector3(scale, scale, scale);
    }

    public void PoliceButtonClicked()
    {
        OnButtonClicked?.Invoke();
        if (policeButton)
            ButtonPunch.Play(policeButton!.Transform);
    }

    private (OffsetPanel? Text, OffsetPanel? Button) Panels()
    {
        if (textPanel is null && robberyTextTransform)
            textPanel = new OffsetPanel(robberyTextTransform!, TextParkOffset, SlidingPanel.ArrivalPunch);
        if (buttonPanel is null && buttonsPanel)
            buttonPanel = new OffsetPanel(buttonsPanel!, ButtonParkOffset, new Vector2(32f, 0f));
        return (textPanel, buttonPanel);
    }
}
