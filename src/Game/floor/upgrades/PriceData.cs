/// <summary>A designer price for one raw upgrade level.</summary>
[Serializable]
public sealed class PriceData
{
    public int Level;

    public int Price;
}
