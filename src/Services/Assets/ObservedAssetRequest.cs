namespace Tavrin.Assets;

/// <summary>
/// An asset request that announces its progress and its end to subscribers, typed as the request's
/// interface (<typeparamref name="TRequest"/>).
/// </summary>
public abstract class ObservedAssetRequest<TRequest> : AssetRequest
    where TRequest : class, IAssetRequest
{
    public event Action<TRequest>? ProgressUpdated;

    /// <summary>Raised when the request is done, whatever the outcome, and when it is cancelled.</summary>
    public event Action<TRequest>? Finished;

    /// <summary>Writing stores the value and raises <see cref="ProgressUpdated"/>.</summary>
    public override float Progress
    {
        get => base.Progress;
        set
        {
            base.Progress = value;
            ProgressUpdated?.Invoke(Self);
        }
    }

    private TRequest Self => this as TRequest ?? throw new InvalidOperationException($"{GetType().Name} is not a {typeof(TRequest).Name}.");

    protected override void OnFinished() => Finished?.Invoke(Self);
}
