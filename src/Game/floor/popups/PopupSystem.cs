using System.Globalization;
using System.Numerics;
using Brannoc.Pooling;
using Kestle;

namespace Brannoc;

/// <summary>
/// Shows a floating "+amount$" over a safe for every deposit: a pooled text on the popup screen that rises each
/// frame for <see cref="lifeTime"/> seconds, then shrinks by <see cref="scaleSpeed"/> a frame and goes back to its
/// pool. Reached through <see cref="i"/>, set when it initializes.
/// </summary>
/// <remarks>
/// The amount shown is the money the deposit credited, which already carries the income modifier. Motion is per
/// frame, so its speed follows the frame rate. Main thread only.
/// </remarks>
public class PopupSystem : GameSystemWithScreen<PopupScreenUI>, IIniting, IUpdating
{
    /// <summary>Horizontal spread of a new popup around its point, in screen units either way.</summary>
    public const float SpreadX = 32f;

    /// <summary>Scale below which a shrinking popup is put away.</summary>
    public const float VanishScale = 0.1f;

    private static readonly Color Boosted = new(0f, 1f, 0f, 1f);

    // Amount texts already made; deposits repeat a handful of amounts, so steady play makes no new text.
    private static readonly Dictionary<int, string> amountTexts = [];

    /// <summary>The popup to copy; it must carry a <see cref="PopupTextUI"/>. Pooled on first use.</summary>
    public GameObject? popupTemplate;

    /// <summary>Seconds a popup rises before it starts to shrink.</summary>
    public float lifeTime = 2f;

    /// <summary>Upward movement per frame, in screen units.</summary>
    public float popupSpeed = 4f;

    /// <summary>Factor applied to a popup's scale each frame once its life is over.</summary>
    public float scaleSpeed = 0.9f;

    private Camera? mainCamera;

    // The enabled popups, copied again only when the set changed: putting one back in its pool leaves the set
    // being walked.
    private readonly List<PopupTextUI> moving = [];
    private int movingVersion = -1;

    /// <summary>The live instance.</summary>
    public static PopupSystem? i { get; private set; }

    public void OnInit()
    {
        i = this;
        mainCamera = Camera.Main;
        ListenUntilDestroyed(StorageComponent.OnStorageReceivedItem, CreateItemPopup);
    }

    /// <summary>A popup of <paramref name="itemAmount"/> credited money over <paramref name="point"/>; the item kind is not used.</summary>
    public void CreateItemPopup(ItemType itemType, int itemAmount, Transform? point)
    {
        if (popupTemplate is null || point is null)
            return;
        if (!mainCamera)
            mainCamera = Camera.Main;
        if (!mainCamera)
            return;
        if (!PoolingSystem.HasPool(popupTemplate.Name))
            PoolingSystem.InitPool(popupTemplate, 0, false, 0f);
        var screenPoint = mainCamera!.WorldToScreenPoint(point.Position);
        var instance = PoolingSystem.GetObject(popupTemplate);
        var popup = instance.GetComponent<PopupTextUI>()
            ?? throw new InvalidOperationException($"The popup template '{popupTemplate.Name}' has no PopupTextUI.");
        var node = instance.Transform;
        node.SetParent(screen.screen ? screen.screen!.Transform : screen.Transform, worldPositionStays: true);
        node.Position = new Vector3(screenPoint.X + GameRandom.Range(-SpreadX, SpreadX), screenPoint.Y, screenPoint.Z);
        if (popup.GetText() is { } label)
        {
            label.Value = AmountText(itemAmount);
            label.Color = game.IncomeModifier > 1f ? Boosted : Color.White;
        }
        popup.SetLifetime(lifeTime);
        Tweening.Kill(node);
        node.LocalScale = Vector3.One;
        // A popup is no raycast target and nothing reads where it is: a headless run keeps only its timing.
        if (!Engine.Current.IsHeadless)
            node.PunchScale(0.25f, 0.35f, 4, 1f);
    }

    /// <summary>Raises every active popup; an expired one shrinks and, once small enough, goes back to its pool.</summary>
    /// <remarks>Only the enabled popups are walked: the pool's idle ones are many and never move.</remarks>
    public void OnUpdate()
    {
        if (PopupTextUI.OnScreen.Count == 0)
            return;
        if (movingVersion != PopupTextUI.OnScreen.Version)
        {
            moving.Clear();
            moving.AddRange(PopupTextUI.OnScreen);
            movingVersion = PopupTextUI.OnScreen.Version;
        }
        var rising = !Engine.Current.IsHeadless;
        var now = Time.TimeSinceStart;
        foreach (var popup in moving)
        {
            // Headless, a popup does nothing until its life is over: most of those walked are still alive.
            if (!rising && now < popup.lifeTime)
                continue;
            if (!popup || !popup.GameObject.ActiveInHierarchy)
                continue;
            var node = popup.GetRectTransform();
            if (rising && node is RectTransform rect)
                rect.AnchoredPosition += new Vector2(0f, popupSpeed);
            else if (rising)
                node.LocalPosition += new Vector3(0f, popupSpeed, 0f);
            if (now < popup.lifeTime)
                continue;
            node.LocalScale *= scaleSpeed;
            if (node.LocalScale.X > VanishScale)
                continue;
            Tweening.Kill(node);
            node.LocalScale = Vector3.One;
            PoolingSystem.Pool(popup.GameObject);
        }
    }

    /// <summary>The popup text of a credited amount: "+", the plain decimal number, "$".</summary>
    public static string AmountText(int amount)
    {
        if (amountTexts.TryGetValue(amount, out var text))
            return text;
        text = "+" + amount.ToString(CultureInfo.InvariantCulture) + "$";
        // Bounded: a run of ever-new amounts still makes no more than this many kept texts.
        if (amountTexts.Count < 1024)
            amountTexts[amount] = text;
        return text;
    }

    /// <summary>Forgets the live instance. For tests.</summary>
    internal static void ResetStatics() => i = null;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(i, this))
            i = null;
    }
}
