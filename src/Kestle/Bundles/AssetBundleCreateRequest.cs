namespace Kestle;

/// <summary>A running bundle load: poll <see cref="IsDone"/> from the frame loop, then read <see cref="AssetBundle"/>.</summary>
public sealed class AssetBundleCreateRequest
{
    private readonly Task<AssetBundle?> loading;

    internal AssetBundleCreateRequest(Task<AssetBundle?> loading) => this.loading = loading;

    public bool IsDone => loading.IsCompleted;

    /// <summary>0 while loading, 1 when done.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The loaded bundle; null while loading and when the load failed.</summary>
    public AssetBundle? AssetBundle => loading.IsCompletedSuccessfully ? loading.Result : null;

    /// <summary>Gives the load up: the bundle is unloaded as soon as it has loaded (at once when it has).</summary>
    public void Abandon(bool unloadAllLoadedObjects)
    {
        // Counted as running until the bundle is let go, which comes after the load itself has ended.
        AssetBundle.LoadBegan();
        loading.ContinueWith(done =>
        {
            try
            {
                if (done.IsCompletedSuccessfully)
                    done.Result?.Unload(unloadAllLoadedObjects);
            }
            finally
            {
                AssetBundle.LoadEnded();
            }
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
