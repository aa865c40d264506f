using Brannoc;
using Kestle;

public partial class BonusroomSystem
{
    /// <summary>
    /// While exchanging, when the next exchange is due: the top item of the player's stack is paid for (its deposit
    /// and collect rewards, no income modifier); a bonus item waits to come back, any other goes back to its pool.
    /// With the stack empty the visit ends.
    /// </summary>
    public void ProcessExchange()
    {
        var now = Time.TimeSinceStart;
        if (!isExchanging || nextExchange > now)
            return;
        nextExchange = now + exchangeCooldown;
        if (stackComponent && stackComponent!.Count > 0)
        {
            ExchangeTopItem(stackComponent);
            return;
        }
        EndExchange();
    }

    private void ExchangeTopItem(StackComponent stack)
    {
        if (stack.GetFromStackTopSimple() is not { } item)
            return;
        var reward = BonusroomRules.ExchangeReward(item.scriptableItem);
        if (item.GetComponent<BonusItemComponent>() is { } bonusItem)
        {
            bonusItem.SetTaken(true);
            Tweening.Kill(item.Transform);
            item.GameObject.SetActive(false);
            itemsList.Add(bonusItem);
        }
        else
        {
            ItemsSystem.Return(item);
        }
        stack.PlaySound(item.takeSound, 0.4f + 0.6f * stack.GetFullness());
        exchangeReward = CounterMath.Add(exchangeReward, reward);
        PopupSystem.i?.CreateItemPopup(ItemType.Salary, reward, item.Transform);
        ItemsSystem.i?.AddItem(ItemType.Salary, reward);
        stack.UpdateCarryAnimation();
        VibrationsSystem.i?.VibrateCooldown((int)HapticPattern.SoftImpact, HapticCooldown);
    }

    private void EndExchange()
    {
        isExchanging = false;
        grabComponent?.SetBonusCollector(false);
        capacityLeftToBoost = game.ActiveBoosts.Contains(EBoostType.UnlimitedCapacity);
        if (!capacityLeftToBoost)
            RestoreCapacity();
        OnBonusExchangeEnded.Invoke();
        OnBonusroomEnd.Invoke();
        SdkSystem.i?.SendBonusroomEvent(exchangeReward);
        screen.SetBubblePoint(currentRoom ? currentRoom!.GetBubblePoint() : null);
        screen.ShowBubble(roomCooldown);
        game.IsInteracting = true;
        if (playerComponent && currentRoom)
        {
            var body = playerComponent!.Transform;
            Tweening.Kill(body);
            var exit = currentRoom!.GetExitPoint().Position with { Y = body.Position.Y };
            body.MoveTo(exit, PushOutTime).OnComplete(this, static room => room.FinishPushOut());
        }
        else
        {
            FinishPushOut();
        }
        if (currentRoom)
            currentRoom!.ToggleDoorsOpen(false);
    }

    private void FinishPushOut()
    {
        game.IsInteracting = false;
        game.IsBonusInProgress = false;
        // A capacity boost that ran out or started during the push out found the visit still in progress and changed
        // nothing: the first ends here, the second (the room already gave the capacity back) takes hold here.
        var boostActive = game.ActiveBoosts.Contains(EBoostType.UnlimitedCapacity);
        if (capacityLeftToBoost && !boostActive)
            RestoreCapacity();
        else if (!capacityLeftToBoost && boostActive && playerComponent && !playerComponent!.IsCapacityBoosted())
            playerComponent.BoostCapacity(true);
        capacityLeftToBoost = false;
    }

    /// <summary>The player's own capacity and stack counter back.</summary>
    private void RestoreCapacity()
    {
        stackComponent?.SetCapacity(defaultStackCapacity);
        // A capacity boost that ran out inside the room left the player flagged as boosted: end it properly.
        if (playerComponent && playerComponent!.IsCapacityBoosted())
            playerComponent.BoostCapacity(false);
        OnBonusCounterEnd.Invoke();
        StackCounter()?.ShowStackCounter();
    }
}
