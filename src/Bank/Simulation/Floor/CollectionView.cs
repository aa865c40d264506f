using System.Numerics;
using Kestle;

namespace Bank.Simulation;

/// <summary>The collection: where its zone is, whether it can be claimed now, and the claim button while its panel shows.</summary>
public sealed class CollectionView
{
    private readonly SceneSingleton<CollectionSystem> system = new();
    private readonly SceneSingleton<CollectionScreenUI> panel = new();

    /// <summary>The collection zone, when no collection is under way and the panel is off its cooldown.</summary>
    public bool TryClaimableZone(out Vector3 zonePosition)
    {
        zonePosition = default;
        if (system.Get() is not { } collection || panel.Get() is not { } screen || collection.GetZone() is not { } zone
            || collection.IsInProgress() || screen.IsOnCooldown())
            return false;
        zonePosition = zone.Transform.Position;
        return true;
    }

    /// <summary>The claim button while the panel shows it, or null.</summary>
    public Button? ClaimButton =>
        panel.Get() is { } screen && screen.IsPanelShown() && screen.GetActiveButton() == CollectButtons.Claim ? screen.claimButton : null;
}
