namespace Kestle;

/// <summary>Which of the 32 object layers meet which: a symmetric table, every pair meeting by default.</summary>
public sealed class LayerCollisionMatrix
{
    public const int LayerCount = 32;

    private readonly uint[] masks = new uint[LayerCount];

    public LayerCollisionMatrix() => Reset();

    /// <summary>Changes whenever the table does.</summary>
    public int Version { get; private set; }

    public bool Collides(int layerA, int layerB) => (masks[Check(layerA)] & Bit(layerB)) != 0;

    /// <summary>Lets layers <paramref name="layerA"/> and <paramref name="layerB"/> meet or keeps them apart, both ways.</summary>
    public void SetCollides(int layerA, int layerB, bool collides)
    {
        if (collides)
        {
            masks[Check(layerA)] |= Bit(layerB);
            masks[layerB] |= Bit(layerA);
        }
        else
        {
            masks[Check(layerA)] &= ~Bit(layerB);
            masks[layerB] &= ~Bit(layerA);
        }
        Version++;
    }

    /// <summary>The layers that <paramref name="layer"/> meets, one bit per layer.</summary>
    public uint MaskOf(int layer) => masks[Check(layer)];

    public void Reset()
    {
        Array.Fill(masks, uint.MaxValue);
        Version++;
    }

    private static uint Bit(int layer) => 1u << Check(layer);

    private static int Check(int layer) =>
        (uint)layer < LayerCount ? layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
}
