/*
 * Supplies cross-promotion ads whose life a test drives by hand. GetAd creates an ad for the
 * requested unit and keeps it in Handed, so the test can fetch the same object the SDK received
 * and then close, fail or click it. Those actions reach the SDK through the ad's events.
 */
using Velmora.Ostrel;

namespace Sdk.Tests.Support;

/// <summary>Cross-promotion ads on demand: each request answers a new ad while <see cref="Available"/>.</summary>
public sealed class FakeCrossPromo : ICrossPromoAds
{
    public bool Available { get; set; } = true;
    public List<FakeCrossPromoAd> Handed { get; } = [];

    public ICrossPromoAd? GetAd(CrossPromoUnit unit)
    {
        if (!Available)
            return null;
        var ad = new FakeCrossPromoAd(unit);
        Handed.Add(ad);
        return ad;
    }
}

public sealed class FakeCrossPromoAd(CrossPromoUnit unit) : ICrossPromoAd
{
    public event Action? Shown;
    public event Action? Hidden;
    public event Action? ShowFailed;
    public event Action? Clicked;

    public CrossPromoUnit Unit { get; } = unit;
    public bool GrantReward { get; set; }
    public int Shows { get; private set; }
    public bool IsShowing { get; private set; }
    public bool Destroyed { get; private set; }

    public void Show()
    {
        Shows++;
        IsShowing = true;
        Shown?.Invoke();
    }

    /// <summary>
    /// Raises no Hidden event; that one is reserved for Close, where the user ends the ad.
    /// </summary>
    public void Hide() => IsShowing = false;

    public void Destroy()
    {
        Destroyed = true;
        IsShowing = false;
    }

    /// <summary>The user closes the ad, with or without its reward.</summary>
    public void Close(bool reward = false)
    {
        // Set before Hidden is raised, so the handler can read whether to reward the user.
        GrantReward = reward;
        IsShowing = false;
        Hidden?.Invoke();
    }

    public void Fail() => ShowFailed?.Invoke();

    public void Click() => Clicked?.Invoke();
}
