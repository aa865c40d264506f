namespace Kestle;

/// <summary>Objects created together (a scene load or an instantiation) whose behaviours wake only once all exist.</summary>
internal sealed class LoadBatch
{
    public List<GameObject> Objects { get; } = [];
}
