/*
 * Shows one notification popup at a time, filled from the record of the requested type. Subscribe
 * has to run first: it indexes the records by type, wires the button and parks the anchor. Show
 * fills the texts and picture, starts the fade and raises the anchor, and Hide undoes this. The
 * button does not close the popup itself: it calls OnButtonPressed, which NotificationsSystem
 * points at its HideNotification, and that calls Hide.
 */
using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// The notification popup: parked a screen's height below its anchor, it rises with the type's title, picture and
/// description and drops away when its button is pressed.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class NotificationsScreenUI : UIScreen
{
    public Image? mainImage;

    public Button? mainButton;

    public Text? titleText;

    public Text? descriptionText;

    public RectTransform? mainAnchor;

    public List<NotificationData> notificationsList = [];

    /// <summary>
    /// Built once from notificationsList in Subscribe; records added to the list later are not
    /// found by Show.
    /// </summary>
    private readonly Dictionary<ENotificationType, NotificationData> dataInTypes = [];
    private bool isOpen;
    private bool subscribed;
    private Vector2 normalPosition;
    private Vector2 displacedPosition;

    /// <summary>The popup's button was pressed.</summary>
    public Action? OnButtonPressed;

    public bool IsOpen => isOpen;

    /// <summary>The type shown last (kept after hiding).</summary>
    public ENotificationType ShownType { get; private set; }

    public override void Subscribe()
    {
        base.Subscribe();
        // A second run would add the button listener again and take the parked position for the
        // normal one.
        if (subscribed)
            return;
        subscribed = true;
        foreach (var data in notificationsList)
        {
            // The first record of a type wins; a duplicate is logged and left out, without
            // stopping the rest.
            if (!dataInTypes.TryAdd(data.NotificationType, data))
                Debug.LogError("Two notification records of type " + data.NotificationType + "; the second is ignored.");
        }
        if (mainButton)
            mainButton!.OnClick.AddListener(ButtonClick);
        if (mainAnchor is not { } anchor || !anchor)
            return;
        normalPosition = anchor.AnchoredPosition;
        displacedPosition = normalPosition - new Vector2(0f, ScreenHeight());
        anchor.AnchoredPosition = displacedPosition;
        anchor.GameObject.SetActive(false);
    }

    /// <summary>
    /// Ignored while a popup is open: its texts and ShownType stay those of the first request.
    /// </summary>
    public void Show(ENotificationType type)
    {
        if (isOpen)
            return;
        isOpen = true;
        ShownType = type;
        // A type without a record still opens the popup, with empty texts and the picture left
        // from before.
        var data = dataInTypes.GetValueOrDefault(type);
        var texts = GameServices.Current.Texts;
        if (titleText)
            titleText!.Value = Localized(texts, data?.Name);
        if (descriptionText)
            descriptionText!.Value = Localized(texts, data?.Desc);
        if (mainImage && data is not null)
            mainImage!.Sprite = data.Sprite;
        // The popup already counts as open here, so without an anchor it stays open, unseen, until
        // Hide is called.
        if (mainAnchor is not { } anchor || !anchor)
            return;
        anchor.GameObject.SetActive(true);
        FadingScreenUI.i?.FadeIn(0.3f, this);
        // Stops a drop still running, whose last step would switch the reopened popup off.
        Tweening.Kill(anchor);
        Tweening.Sequence()
            .Append(anchor.AnchoredMoveTo(normalPosition, 0.4f))
            .Append(anchor.PunchAnchoredPosition(new Vector2(0f, 24f), 0.4f, 4, 2f))
            .SetTarget(anchor);
    }

    public void Hide()
    {
        if (!isOpen)
            return;
        isOpen = false;
        FadingScreenUI.i?.FadeOut(0.3f);
        if (mainAnchor is not { } anchor || !anchor)
            return;
        Tweening.Kill(anchor);
        // A short downward punch, the drop, then deactivation, 0.6 s in all; isOpen is already
        // false, so a new Show may interrupt it.
        Tweening.Sequence()
            .Append(anchor.PunchAnchoredPosition(new Vector2(0f, -32f), 0.2f, 4, 2f))
            .Append(anchor.AnchoredMoveTo(displacedPosition, 0.4f))
            .AppendCallback(anchor.GameObject, static popup => popup.SetActive(false))
            .SetTarget(anchor);
    }

    public void ButtonClick()
    {
        // Called before the button check, so the press is passed on even if the button is gone.
        OnButtonPressed?.Invoke();
        if (mainButton is not { } button || !button)
            return;
        // Back to the resting scale first, so repeated presses do not shrink the button step by
        // step.
        Tweening.Rewind(button.Transform);
        Tweening.Kill(button.Transform);
        button.Transform.PunchScale(-0.1f, 0.4f, 4, 1f);
    }

    /// <summary>
    /// No key gives an empty text. A key whose translation is missing or empty, or any key without
    /// a localization service, is shown as the key itself, so a gap in the texts stays visible.
    /// </summary>
    private static string Localized(Tavrin.Localization.ILocalizationService? texts, string? key) =>
        string.IsNullOrEmpty(key) ? "" : texts?.GetString(key) is { Length: > 0 } text ? text : key;

    /// <summary>
    /// Uses this screen's own height when it is above zero; a height of 0, or a transform that is
    /// not a RectTransform, falls back to the device screen's height.
    /// </summary>
    private float ScreenHeight() =>
        Transform is RectTransform rect && rect.Size.Y > 0f ? rect.Size.Y : Screen.Height;
}
