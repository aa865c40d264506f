namespace Tavrin.CrossPromo;

/// <summary>
/// A cross-promotion rewarded ad (unit <see cref="AdUnit.Rewarded"/>). Its native view is not built yet: the service hands
/// none out (<see cref="CrossPromoService.GetAd(AdUnit)"/> answers none), so nothing shows one.
/// </summary>
public sealed class Rewarded : IAd
{
    private const string NotBuilt = "Cross-promotion rewarded ads are not shown in this build.";

    public Rewarded(string identifier, DisplayedAdInfo info)
    {
        Identifier = identifier;
        CurrentlyDisplayedAdInfo = info;
    }

// The native view raises these; until it lands nothing does.
#pragma warning disable CS0067
    public event Action? Shown;

    public event Action? Hidden;

    /// <summary>Raised when the ad closes, before <see cref="Hidden"/>, with whether the reward was earned.</summary>
    public event Action<bool>? HiddenWithResult;

    public event Action? ShowFailed;

    public event Action? Clicked;
#pragma warning restore CS0067

    /// <summary>The GUID text the unit's controller gave the ad.</summary>
    public string Identifier { get; }

    public DisplayedAdInfo CurrentlyDisplayedAdInfo { get; }

    /// <summary>Whether the reward was earned; false at creation, read by the caller after <see cref="Hidden"/>.</summary>
    public bool GrantReward { get; set; }

    public void Show() => throw new NotSupportedException(NotBuilt);

    public void Click() => throw new NotSupportedException(NotBuilt);

    public void Hide() => throw new NotSupportedException(NotBuilt);

    public void Destroy() => throw new NotSupportedException(NotBuilt);

    public void Impress() => throw new NotSupportedException(NotBuilt);
}
