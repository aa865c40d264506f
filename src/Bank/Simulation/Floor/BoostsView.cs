using System.Numerics;
using Kestle;

namespace Bank.Simulation;

/// <summary>The boosts: offered entries whose first activation is free, the detail panel's activate button, and zones of kinds never run.</summary>
public sealed class BoostsView
{
    private readonly SceneSingleton<BoostsSystem> system = new();

    /// <summary>The detail panel's activate button while the panel shows, or null.</summary>
    public Button? ActivateButton =>
        system.Get() is { } boosts && boosts.Screen.IsPanelShown() && boosts.Screen.activateButton is { } button && button.GameObject.ActiveInHierarchy
            && TopButton.IsReachable(button)
            ? button
            : null;

    /// <summary>
    /// The button of an offered, never-activated kind's entry that has settled, or null; null too while the detail
    /// panel shows (a tap on the entry then does nothing, and the panel's own button may still be sliding in).
    /// </summary>
    public Button? FreeOfferButton
    {
        get
        {
            if (system.Get() is not { } boosts || boosts.Screen.IsPanelShown())
                return null;
            var panels = boosts.GetAccessiblePanels();
            // The system's own dictionary, walked without boxing its enumerator (this runs every frame).
            if (panels is Dictionary<EBoostType, BoostPanelUI> dictionary)
            {
                foreach (var entry in dictionary.Values)
                {
                    if (FreeOffer(entry) is { } button)
                        return button;
                }
                return null;
            }
            foreach (var entry in panels.Values)
            {
                if (FreeOffer(entry) is { } button)
                    return button;
            }
            return null;
        }
    }

    /// <summary>Whether <paramref name="entry"/> offers a never-activated kind, not yet unfolded nor on its way out.</summary>
    private static bool IsOpenOffer(BoostPanelUI? entry) =>
        entry && entry!.IsFirstTime() && !entry.IsUnfolded() && !entry.IsDestroying();

    private static Button? FreeOffer(BoostPanelUI entry) =>
        IsOpenOffer(entry) && entry.button is { } button
        && button.GameObject.ActiveInHierarchy && !Tweening.IsTweening(entry.backgroundPanel!) && TopButton.IsReachable(button)
            ? button
            : null;

    /// <summary>
    /// Whether the player stands in the zone of a never-run kind whose offer (made on stepping in, withdrawn on
    /// stepping out) is still to be taken, with that zone's position.
    /// </summary>
    public bool TryOfferedZone(out Vector3 zonePosition)
    {
        zonePosition = default;
        if (system.Get() is not { } boosts)
            return false;
        var offers = boosts.GetAccessiblePanels();
        var zones = BoostComponent.Hashset.Members;
        for (var zoneAt = 0; zoneAt < zones.Count; zoneAt++)
        {
            var zone = zones[zoneAt];
            if (zone.IsPlayerInside() && offers.TryGetValue(zone.boostType, out var entry) && IsOpenOffer(entry))
            {
                zonePosition = zone.Transform.Position;
                return true;
            }
        }
        return false;
    }

    /// <summary>The nearest switched-on zone, not among <paramref name="skipped"/>, of a kind never run that could be offered now.</summary>
    public bool TryFreeZone(Vector3 from, IReadOnlySet<Vector3> skipped, out Vector3 zonePosition)
    {
        zonePosition = default;
        if (system.Get() is not { } boosts)
            return false;
        var best = float.MaxValue;
        var zones = BoostComponent.Hashset.Members;
        for (var zoneAt = 0; zoneAt < zones.Count; zoneAt++)
        {
            var zone = zones[zoneAt];
            var kind = zone.boostType;
            if (!zone.GameObject.ActiveInHierarchy || skipped.Contains(zone.Transform.Position) || boosts.GetActivePanels().Count > 0 || boosts.GetAccessiblePanels().ContainsKey(kind)
                || boosts.GetActivations(kind) > 0 || boosts.GetCooldownEnd(kind) > Time.TimeSinceStart)
                continue;
            var distance = Vector3.DistanceSquared(from, zone.Transform.Position);
            if (distance < best)
            {
                best = distance;
                zonePosition = zone.Transform.Position;
            }
        }
        return best < float.MaxValue;
    }
}
