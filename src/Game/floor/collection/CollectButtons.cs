/// <summary>The faces of the collection panel's one visible button.</summary>
public enum CollectButtons
{
    Claim = 0,
    Advert = 1,
    Waiting = 2,
    NoAdvert = 3,
    NoRvSkip = 4,
}
