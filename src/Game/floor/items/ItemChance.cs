/// <summary>One row of the random item draw: its weight is the whole part of <see cref="Chance"/> x 100.</summary>
[Serializable]
public sealed class ItemChance
{
    public float Chance;

    public ScriptableItem? ItemConfig;

    /// <summary>The row's weight in the draw.</summary>
    public int Weight => (int)(Chance * 100f);
}
