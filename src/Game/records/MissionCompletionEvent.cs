using Kestle;

/// <summary>A mission's reward: an item kind and how much of it the items system adds to its counter.</summary>
public sealed class MissionCompletionEvent : Signal<ItemType, int>;
