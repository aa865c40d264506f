using Tavrin.CrossPromo;

namespace CrossPromo.Tests.Service;

/// <summary>What the test sources and targets did, in order; reset by each test.</summary>
public static class Recorded
{
    public static readonly List<string> Calls = new();

    public static RecordingSource? Source;

    public static void Reset()
    {
        Calls.Clear();
        Source = null;
    }
}

/// <summary>A class that is no waterfall source, whose construction shows in the record.</summary>
public sealed class NotASource
{
    public NotASource() => Recorded.Calls.Add("not a source constructed");
}

/// <summary>A waterfall source that keeps the controller function for the test.</summary>
public sealed class RecordingSource : IWaterfallsSource
{
    public Func<AdUnit, IAdUnitController?>? GetAdController;

    public RecordingSource() => Recorded.Source = this;

    public void Initialize(Func<AdUnit, IAdUnitController?> getAdController)
    {
        GetAdController = getAdController;
        Recorded.Calls.Add("source initialized");
    }

    public void Deinitialize() => Recorded.Calls.Add("source stopped");

    public Task<IAdSignature> GetSkAdNetworkSignatureAsync(string promotedAppId, AdUnit adUnit, ushort fidelityType) =>
        throw new NotSupportedException();
}

/// <summary>A target that records its calls; the derived classes say which kind of target they are.</summary>
public abstract class RecordingTarget(string name, int priority, bool answer)
{
    public int Priority => priority;

    public void Initialize() => Recorded.Calls.Add(name + " initialized");

    public void Deinitialize() => Recorded.Calls.Add(name + " stopped");

    public Task<bool> ExecuteImpression(AdUnit adUnit, DisplayedAdInfo info) => Execute("impression", adUnit, info);

    public Task<bool> ExecuteClick(AdUnit adUnit, DisplayedAdInfo info) => Execute("click", adUnit, info);

    protected virtual Task<bool> Execute(string what, AdUnit adUnit, DisplayedAdInfo info)
    {
        Recorded.Calls.Add($"{name} {what} {adUnit} {info.promotedAppId}");
        return Task.FromResult(answer);
    }
}

public sealed class DecliningImpressionTarget() : RecordingTarget("declining", 0, false), IImpressionTarget;

public sealed class LowImpressionTarget() : RecordingTarget("low", -10, false), IImpressionTarget;

public sealed class StoreClickTarget() : RecordingTarget("store", 80, true), IClickTarget;

public sealed class FallbackClickTarget() : RecordingTarget("fallback", -1000, true), IClickTarget;

public sealed class ThrowingClickTarget() : RecordingTarget("throwing", 80, true), IClickTarget
{
    protected override async Task<bool> Execute(string what, AdUnit adUnit, DisplayedAdInfo info)
    {
        await Task.Yield();
        throw new InvalidOperationException("the target broke");
    }
}

/// <summary>An ad class that is none of the four units.</summary>
public sealed class UnknownAd : IAd
{
#pragma warning disable CS0067
    public event Action? Shown;
    public event Action? Hidden;
    public event Action? ShowFailed;
    public event Action? Clicked;
#pragma warning restore CS0067

    public void Show()
    {
    }

    public void Click()
    {
    }

    public void Hide()
    {
    }

    public void Destroy()
    {
    }

    public void Impress()
    {
    }
}
