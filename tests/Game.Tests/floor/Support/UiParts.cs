using Kestle;

namespace Game.Tests.Floor.Support;

/// <summary>Builders of the widgets floor screens are made of.</summary>
public static class UiParts
{
    public static RectTransform Element(string name, Transform parent)
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        return rect;
    }

    /// <summary>A button with its image.</summary>
    public static Button MakeButton(string name, Transform parent)
    {
        var rect = Element(name, parent);
        rect.GameObject.AddComponent<Image>();
        return rect.GameObject.AddComponent<Button>();
    }
}
