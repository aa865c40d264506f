using Kestle;

namespace Bank.Simulation;

/// <summary>Whether a tap on a button's middle reaches it, or another panel over it (or the shop, or a notification) would take the tap.</summary>
public static class TopButton
{
    public static bool IsReachable(Button button)
    {
        // The shop and a notification popup take taps of their own (the shop errand's).
        if (ShopSystem.i?.Screen is { IsOpen: true })
            return false;
        if (Brannoc.Bootstrap.Systems.Contains(typeof(NotificationsSystem)) && Brannoc.Bootstrap.GetSystem<NotificationsSystem>().Popup is { IsOpen: true })
            return false;
        var hit = UIGraphics.Raycast(UIGeometry.ScreenRect(button.RectTransform).Center);
        for (var node = hit ? hit!.Transform : null; node is not null; node = node.Parent)
        {
            if (node == button.Transform)
                return true;
        }
        return false;
    }
}
