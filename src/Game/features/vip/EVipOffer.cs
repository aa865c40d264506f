/// <summary>A VIP's offer; the names are also the offer names in analytics.</summary>
public enum EVipOffer
{
    Money = 0,
    Safes = 1,
}
