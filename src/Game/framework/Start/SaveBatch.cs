namespace Brannoc;

/// <summary>A batch of saves begun by <see cref="Bootstrap.BatchSaves"/>; disposing it ends the batch (and saves once when one was asked for).</summary>
public readonly struct SaveBatch : IDisposable
{
    public void Dispose() => Bootstrap.EndSaveBatch();
}
