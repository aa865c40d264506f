/// <summary>The last step: completes on the next change of any item counter, a purchase's deduction included.</summary>
public class MoneyReachedTutorialStep : TutorialStep
{
    protected override void OnBegin() => ItemsSystem.OnItemAdded += CompleteHandler;

    protected override void OnComplete() => ItemsSystem.OnItemAdded -= CompleteHandler;
}
