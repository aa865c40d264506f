namespace Kestle;

/// <summary>The enabled virtual cameras of one engine, and which of them wins.</summary>
internal sealed class VirtualCameraSet
{
    private readonly List<VirtualCamera> cameras = [];
    private long activations;

    public int Count => cameras.Count;

    public VirtualCamera this[int index] => cameras[index];

    public long Add(VirtualCamera camera)
    {
        cameras.Add(camera);
        return ++activations;
    }

    public void Remove(VirtualCamera camera) => cameras.Remove(camera);

    /// <summary>The highest priority; among equals the most recently enabled. Null when none is enabled.</summary>
    public VirtualCamera? Winner()
    {
        VirtualCamera? best = null;
        for (var i = 0; i < cameras.Count; i++)
        {
            var candidate = cameras[i];
            if (best == null || candidate.Priority > best.Priority ||
                (candidate.Priority == best.Priority && candidate.ActivationOrder > best.ActivationOrder))
                best = candidate;
        }
        return best;
    }
}
