using System.Numerics;
using Brannoc;
using Kestle;

namespace Bank.Simulation;

/// <summary>
/// Meets the monetisation screens: dismisses a notification popup as soon as it shows (it holds the player still),
/// and now and then, with nothing else under way, opens the shop, looks for a moment and closes it, buying
/// <see cref="ProductToBuy"/> once when a test names one (the phone's purchase sheet buys by itself headless).
/// </summary>
/// <remarks>Reads the shop and notification screens from the screen manager, which the floor view does not cover.</remarks>
public sealed class ShopErrand(string? productToBuy = null) : IBotErrand
{
    /// <summary>Game seconds between visits to the shop.</summary>
    public const float VisitEverySeconds = 180f;

    /// <summary>Game seconds the shop stays open on a visit.</summary>
    private const float LookSeconds = 1.5f;

    private readonly SceneSystem<NotificationsSystem> notifications = new();
    private readonly ScreenTap tap = new();
    private float nextVisit = VisitEverySeconds;
    private float openedAt = -1f;
    private bool bought;

    public string? ProductToBuy => productToBuy;

    /// <summary>Shop visits made.</summary>
    public int Visits { get; private set; }

    public int Priority => 400;

    public string Goal => "looking at the shop";

    public bool Wants(BotFloor floor, out Vector3 target, out float reach)
    {
        target = floor.Player.Position;
        reach = float.MaxValue;
        // A shop still open is closed once its close button can be reached: a minigame's curtain may have taken the tap.
        if (Popup() is { IsOpen: true } || tap.IsDown || openedAt >= 0f || CanClose(Shop()))
            return true;
        return floor.Now >= nextVisit && Shop() is { IsOpen: false };
    }

    public void Arrived(BotFloor floor)
    {
        if (tap.IsDown)
        {
            tap.Lift();
            return;
        }
        if (Popup() is { IsOpen: true, mainButton: { } dismiss })
        {
            tap.Step(dismiss);
            return;
        }
        if (Shop() is not { } shop)
            return;
        if (openedAt < 0f && shop.IsOpen)
            openedAt = floor.Now - LookSeconds;
        if (openedAt < 0f)
        {
            if (shop.shopButton is { } open)
                tap.Step(open);
            openedAt = floor.Now;
            Visits++;
            return;
        }
        if (productToBuy is not null && !bought && shop.IsOpen && ShopSystem.i?.GetItem(productToBuy)?.buyButton is { } buy && buy.GameObject.ActiveInHierarchy)
        {
            bought = true;
            tap.Step(buy);
            return;
        }
        if (floor.Now - openedAt < LookSeconds)
            return;
        if (shop.IsOpen && shop.closeButton is { } close)
        {
            // Tapped again until the shop is gone: a panel over the button keeps the tap from landing.
            tap.Step(close);
            return;
        }
        openedAt = -1f;
        nextVisit = floor.Now + VisitEverySeconds;
    }

    private static ShopScreenUI? Shop() => ShopSystem.i?.Screen;

    private static bool CanClose(ShopScreenUI? shop) =>
        shop is { IsOpen: true, closeButton: { } close } && close.IsActiveAndEnabled
        && TopButton.IsShownUnder(close);

    private NotificationsScreenUI? Popup() => notifications.Get()?.Popup;
}
