/// <summary>The state a skin's entry shows.</summary>
public enum ESkinStatus
{
    Owned = 0,
    Premium = 1,
    Equipped = 2,
    AdsRequired = 3,
    AdsNotLoaded = 4,
}
