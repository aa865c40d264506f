using Kestle;

namespace Bank.Simulation;

/// <summary>The skins list: its open and close buttons and the entry worth a tap (a skin owned and not worn, else one a video unlocks).</summary>
public sealed class SkinsView
{
    private readonly SceneSingleton<SkinsPanelUI> panel = new();
    private readonly SceneSingleton<SkinSystem> system = new();

    public bool IsOpen => panel.Get() is { } list && list.IsOpen();

    /// <summary>The button that opens the list while it is closed and nothing covers it, or null.</summary>
    public Button? OpenButton => panel.Get() is { } list && !list.IsOpen() && Live(list.openButton) ? list.openButton : null;

    public Button? CloseButton => panel.Get() is { } list && list.IsOpen() && Live(list.closeButton) ? list.closeButton : null;

    /// <summary>While the list is open: the button of an owned skin not worn, else of a skin waiting for a video while one is ready, or null.</summary>
    public Button? EntryToTap
    {
        get
        {
            if (!IsOpen || system.Get() is not { } skins)
                return null;
            Button? video = null;
            foreach (var entry in skins.GetEntries().Values)
            {
                if (!Live(entry.button))
                    continue;
                if (entry.Status == ESkinStatus.Owned)
                    return entry.button;
                if (entry.Status == ESkinStatus.AdsRequired)
                    video ??= entry.button;
            }
            return video;
        }
    }

    private static bool Live(Button? button) => button && button!.GameObject.ActiveInHierarchy && button.Interactable && TopButton.IsReachable(button);
}
