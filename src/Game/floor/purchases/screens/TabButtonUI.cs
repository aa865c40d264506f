using Kestle;

/// <summary>Marks a tab of the upgrade shop; the shop screen drives its image, caption and button.</summary>
public class TabButtonUI : Behaviour
{
}
