using Kestle;

namespace Bank.Simulation;

/// <summary>
/// Whether a tap on the middle of what a button shows on the screen reaches it, or another panel over it (or the shop,
/// or a notification) would take the tap; a button with nothing on the screen is out of reach.
/// </summary>
public static class TopButton
{
    public static bool IsReachable(Button button)
    {
        // The shop and a notification popup take taps of their own (the shop errand's).
        if (ShopSystem.i?.Screen is { IsOpen: true })
            return false;
        if (Brannoc.Bootstrap.Systems.Contains(typeof(NotificationsSystem)) && Brannoc.Bootstrap.GetSystem<NotificationsSystem>().Popup is { IsOpen: true })
            return false;
        return IsShownUnder(button);
    }

    /// <summary>Whether part of the button is on the screen and a tap on that part's middle reaches it.</summary>
    public static bool IsShownUnder(Button button) => TapPoint.Shown(button.RectTransform, out var shown) && IsUnder(button, shown.Center);

    /// <summary>Whether the topmost element at <paramref name="point"/> is <paramref name="button"/> or one of its children.</summary>
    public static bool IsUnder(Button button, System.Numerics.Vector2 point)
    {
        var hit = UIGraphics.Raycast(point);
        for (var node = hit ? hit!.Transform : null; node is not null; node = node.Parent)
        {
            if (node == button.Transform)
                return true;
        }
        return false;
    }
}
