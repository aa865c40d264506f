using Brannoc;
using Kestle;

/// <summary>
/// Loading-state system that builds the counter panels: one per loadable item record of <see cref="itemsPath"/>,
/// registered in <see cref="GameData.ItemPanels"/> by kind, counting up from 0 to the saved counter.
/// </summary>
public class LoadingItemsSystem : GameSystemWithScreen<ItemsScreenUI>, IIniting
{
    /// <summary>Packaged-resource folder of every item record.</summary>
    public string itemsPath = "Items";

    private ScriptableItem[] items = [];

    public IReadOnlyList<ScriptableItem> GetItems() => items;

    public void OnInit()
    {
        items = Resources.LoadAll<ScriptableItem>(itemsPath);
        NameItems();
        ListenUntilDestroyed(FloorTexts.Changed, NameItems);
        foreach (var record in items)
        {
            if (!record.CanLoad || game.ItemPanels.ContainsKey(record.ItemType))
                continue;
            game.ItemPanels[record.ItemType] = CreatePanel(record);
        }
    }

    /// <summary>Each record with a name key takes that key's text in the active language.</summary>
    private void NameItems()
    {
        foreach (var record in items)
        {
            if (!string.IsNullOrEmpty(record.NameKey))
                record.Name = FloorTexts.Get(record.NameKey);
        }
    }

    private ItemPanelUI CreatePanel(ScriptableItem record)
    {
        var template = screen.itemPanelTemplate ?? throw new InvalidOperationException("The items screen has no panel template.");
        var panel = Instantiate(template, screen.itemHolder);
        panel.SetLabel("0$");
        if (panel.labelIcon)
            panel.labelIcon!.Sprite = record.Icon;
        panel.GameObject.SetActive(record.ShowInGui);
        var counters = player.ItemData;
        var index = (int)record.ItemType;
        var saved = index < counters.Count ? counters[index] : 0;
        if (saved != 0)
            panel.SetAmount(Math.Max(0, saved), true);
        return panel;
    }
}
