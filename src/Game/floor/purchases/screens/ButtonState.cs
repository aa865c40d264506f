/// <summary>The four looks of a buy button.</summary>
public enum ButtonState
{
    Buy = 0,
    Advert = 1,
    NoMoney = 2,
    NoAdvert = 3,
}
