using Kestle;

namespace Bank.Simulation;

/// <summary>The skins list: its open and close buttons and the entry worth a tap (a skin newly owned, else one a video unlocks).</summary>
public sealed class SkinsView
{
    private readonly SceneSingleton<SkinsPanelUI> panel = new();
    private readonly SceneSingleton<SkinSystem> system = new();

    public bool IsOpen => panel.Get() is { } list && list.IsOpen();

    /// <summary>The button that opens the list while it is closed and nothing covers it, or null.</summary>
    public Button? OpenButton => panel.Get() is { } list && !list.IsOpen() && Live(list.openButton) ? list.openButton : null;

    /// <summary>
    /// While the list is open, what shuts it: its close button, or, while something over it takes the tap there, the
    /// skins icon, which shuts an open list; else null.
    /// </summary>
    public Button? CloseButton => panel.Get() is not { } list || !list.IsOpen() ? null
        : Live(list.closeButton) ? list.closeButton
        : Live(list.openButton) ? list.openButton
        : null;

    /// <summary>
    /// While the list is open: an owned skin not yet put on (not among <paramref name="worn"/>), else a skin waiting
    /// for a video while one is ready, or null.
    /// </summary>
    public SkinItemUI? EntryToTap(IReadOnlySet<int> worn)
    {
        if (!IsOpen || system.Get() is not { } skins)
            return null;
        SkinItemUI? video = null;
        foreach (var entry in skins.GetEntries().Values)
        {
            if (!Live(entry.button))
                continue;
            if (entry.Status == ESkinStatus.Owned && !worn.Contains(entry.id))
                return entry;
            if (entry.Status == ESkinStatus.AdsRequired)
                video ??= entry;
        }
        return video;
    }

    private static bool Live(Button? button) => button && button!.GameObject.ActiveInHierarchy && button.Interactable && TopButton.IsReachable(button);
}
