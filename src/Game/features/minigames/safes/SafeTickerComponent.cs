using Brannoc;
using Kestle;

/// <summary>
/// The dial's pointer: its trigger (on a child, with the pointer's kinematic body) tells which digit lies under it;
/// the rules of entering and selecting are <see cref="SafeTicker"/>.
/// </summary>
public sealed class SafeTickerComponent : Behaviour
{
    /// <summary>Frames on a digit needed to select it.</summary>
    public float tickTime = SafeTicker.DefaultTickTime;

    public static ClassEvent<int> OnDigitEnter = new();
    public static ClassEvent<int> OnDigitExit = new();
    public static ClassEvent<int> OnDigitSelected = new();

    private SafeTicker? ticker;

    public SafeTicker Ticker => ticker ??= new SafeTicker(tickTime);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<SafeDigitComponent>() is not { } digit)
            return;
        Ticker.Enter(digit.GetNumber());
        OnDigitEnter.Invoke(digit.GetNumber());
    }

    protected override void OnTriggerExit(Collider other)
    {
        int? left = other.GetComponent<SafeDigitComponent>() is { } digit ? digit.GetNumber() : null;
        if (Ticker.Exit(left) is not { } exited)
            return;
        OnDigitExit.Invoke(exited);
        if (Ticker.CurrentDigit is { } still)
            OnDigitEnter.Invoke(still);
    }

    protected override void Update()
    {
        if (Ticker.Tick() is { } selected)
            OnDigitSelected.Invoke(selected);
    }
}
