using Kestle;

/// <summary>One offer's part of the VIP panel: its label, the label's format and the object shown for it.</summary>
public sealed class VipContent
{
    public Text? Text;

    /// <summary>Money: a format with {0} the amount. Safes: a localization key of a format with {0} the levels.</summary>
    public string Format = "{0}";

    public EVipOffer Offer;

    public GameObject? ContentObject;
}
