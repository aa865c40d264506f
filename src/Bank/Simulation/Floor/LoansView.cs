using System.Numerics;
using Kestle;

namespace Bank.Simulation;

/// <summary>The loan desks: an open offer, a desk paying out a kind the player carries, a pile to fetch, and the panel's buttons.</summary>
public sealed class LoansView
{
    private readonly SceneSingleton<LoansScreenUI> panel = new();

    /// <summary>The zone of a desk whose offer waits for an answer, and the items it asks.</summary>
    public bool TryOpenOffer(out Vector3 zone, out int required)
    {
        var desks = LoandeskComponent.Hashset.Members;
        for (var deskAt = 0; deskAt < desks.Count; deskAt++)
        {
            var desk = desks[deskAt];
            if (desk.IsActive() && desk.GetCurrentApplicant() && desk.GetLoanzone() is { } loanZone && desk.GetLoan() is { } loan)
            {
                zone = loanZone.Transform.Position;
                required = loan.RequiredItems;
                return true;
            }
        }
        zone = default;
        required = 0;
        return false;
    }

    /// <summary>The zone of a desk paying out a kind among <paramref name="carried"/>.</summary>
    public bool TryPayingDesk(IReadOnlyList<ItemComponent> carried, out Vector3 zone)
    {
        var desks = LoandeskComponent.Hashset.Members;
        for (var deskAt = 0; deskAt < desks.Count; deskAt++)
        {
            var desk = desks[deskAt];
            if (desk.GetState() == ELoandeskState.Loaning && desk.GetLoan() is { } loan && desk.GetLoanzone() is { } loanZone && Carries(carried, loan.ItemType))
            {
                zone = loanZone.Transform.Position;
                return true;
            }
        }
        zone = default;
        return false;
    }

    /// <summary>The middle of a pile holding a return that no officer on duty carries, with its kind and count.</summary>
    public bool TryReturnPile(out Vector3 pilePoint, out ItemType kind, out int count)
    {
        var desks = LoandeskComponent.Hashset.Members;
        for (var deskAt = 0; deskAt < desks.Count; deskAt++)
        {
            var desk = desks[deskAt];
            var officer = desk.GetCreditor();
            if (desk.GetPile() is { } pile && pile.HasItems() && !(officer && officer!.GameObject.ActiveInHierarchy) && desk.GetLoan() is { } loan)
            {
                pilePoint = pile.Transform.Position + pile.Transform.Forward * 0.45f;
                kind = loan.ItemType;
                count = pile.Count;
                return true;
            }
        }
        pilePoint = default;
        kind = default;
        count = 0;
        return false;
    }

    public bool IsPanelShown => panel.Get() is { } screen && screen.IsPanelShown();

    public Button? AcceptButton => panel.Get()?.acceptButton;

    public Button? RejectButton => panel.Get()?.rejectButton;

    private static bool Carries(IReadOnlyList<ItemComponent> carried, ItemType kind)
    {
        for (var i = 0; i < carried.Count; i++)
        {
            if (carried[i] && carried[i].itemType == kind)
                return true;
        }
        return false;
    }
}
