using System.Collections;
using Brannoc;
using Kestle;

/// <summary>
/// A loan desk: its pile for returns, its officer, its zone and points, the applicant it serves, the offer and the
/// wait before the return, which runs as the desk's own routine.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class LoandeskComponent : EntityComponent
{
    /// <summary>Switched-on desks.</summary>
    public static readonly ClassWideSet<LoandeskComponent> Hashset = new();

    /// <summary>The desk's number in pointer ids.</summary>
    public int uniqueID;

    public PileComponent? pile;

    public CreditorComponent? creditor;

    public LoanzoneComponent? loanZone;

    public Transform? creditorPoint;

    public Transform? cooldownPoint;

    public Transform? applicantPoint;

    private bool isBusy;
    private bool isActive;
    private bool isWaiting;
    private float nextTime;
    private LoanData? loanData;
    private ELoandeskState currentState;
    private ApplicantComponent? currentApplicant;
    private Routine? waiting;

    /// <summary>A desk's wait started (the payout is complete).</summary>
    public static ClassEvent<LoandeskComponent> OnWaitingStarted = new();

    /// <summary>A desk's wait ran out (a stopped wait raises nothing).</summary>
    public static ClassEvent<LoandeskComponent> OnWaitingEnded = new();

    /// <summary>Taken: an applicant occupies the desk or its wait runs.</summary>
    public bool IsBusy() => isBusy || isWaiting;

    public bool IsActive() => isActive;

    public bool IsWaiting() => isWaiting;

    /// <summary>Whole seconds of the wait left, one less than the true remainder, never below 0.</summary>
    public int GetTimeLeft() => (int)MathF.Max(0f, nextTime - Time.TimeSinceStart - 1f);

    /// <summary>Items the current applicant still needs.</summary>
    public int GetItemsLeft()
    {
        var have = currentApplicant && currentApplicant!.GetStack() is { } stack ? stack.Count : 0;
        return (loanData?.RequiredItems ?? 0) - have;
    }

    public void OccupyWith(ApplicantComponent? applicant)
    {
        currentApplicant = applicant;
        isBusy = applicant is not null;
    }

    /// <summary>Ends the wait without its end event.</summary>
    public void StopTimers()
    {
        isWaiting = false;
        StopRoutine(waiting);
        waiting = null;
    }

    /// <summary>Starts the wait: the timer and <see cref="OnWaitingStarted"/> at once, the end after the loan's wait.</summary>
    public void StartupWaiting()
    {
        StopRoutine(waiting);
        isWaiting = true;
        var wait = loanData?.WaitTime ?? 0;
        nextTime = Time.TimeSinceStart + wait;
        OnWaitingStarted.Invoke(this);
        if (isWaiting)
            waiting = StartRoutine(Waiting(wait));
    }

    public LoanData? GetLoan() => loanData;

    public void SetLoan(LoanData? loan) => loanData = loan;

    public ELoandeskState GetState() => currentState;

    public void SetState(ELoandeskState state) => currentState = state;

    public void SetActive(bool active) => isActive = active;

    public void SetWaiting(bool waitingNow) => isWaiting = waitingNow;

    public PileComponent? GetPile() => pile;

    public CreditorComponent? GetCreditor() => creditor;

    public LoanzoneComponent? GetLoanzone() => loanZone;

    public ApplicantComponent? GetCurrentApplicant() => currentApplicant;

    public int GetUniqueID() => uniqueID;

    public Transform GetCreditorPoint() => creditorPoint ?? Transform;

    public Transform GetCooldownPoint() => cooldownPoint ?? Transform;

    public Transform GetApplicantPoint() => applicantPoint ?? Transform;

    /// <summary>Id of the desk's off-screen pointer.</summary>
    public string PointerId() => LoansSystem.PointerPrefix + uniqueID.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void OnEnable()
    {
        Hashset.Add(this);
        // Hiding the desk (its bank hidden and shown again on a prestige) ended its routine: the wait goes on.
        if (isWaiting && waiting is { IsRunning: false })
            waiting = StartRoutine(Waiting(nextTime - Time.TimeSinceStart));
    }

    protected override void OnDisable() => Hashset.Remove(this);

    private IEnumerator Waiting(float seconds)
    {
        // A zero wait ends no earlier than the next frame.
        if (seconds > 0f)
            yield return new WaitForSeconds(seconds);
        else
            yield return null;
        waiting = null;
        OnWaitingEnded.Invoke(this);
        isWaiting = false;
    }
}
