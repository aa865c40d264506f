/*
 * Adds one to a total for each matching LoansSystem event between Attach and Detach; nothing
 * resets the totals, so they carry over a re-attachment.
 */
namespace Bank.Simulation;

/// <summary>Counts the loans accepted, rejected, paid out and returned (the return's applicant arrived) while attached.</summary>
public sealed class LoanCounter
{
    public int Accepted { get; private set; }

    public int Rejected { get; private set; }

    public int PaidOut { get; private set; }

    public int Returned { get; private set; }

    public void Attach()
    {
        // Unsubscribing first keeps a repeated Attach from counting each loan twice.
        Detach();
        LoansSystem.OnLoanAccepted += CountAccepted;
        LoansSystem.OnLoanRejected += CountRejected;
        LoansSystem.OnLoanProvided += CountPaidOut;
        LoansSystem.OnLoanReturned += CountReturned;
    }

    /// <summary>
    /// Harmless when not attached; until it runs, the events' subscriptions keep this counter alive
    /// and counting.
    /// </summary>
    public void Detach()
    {
        LoansSystem.OnLoanAccepted -= CountAccepted;
        LoansSystem.OnLoanRejected -= CountRejected;
        LoansSystem.OnLoanProvided -= CountPaidOut;
        LoansSystem.OnLoanReturned -= CountReturned;
    }

    private void CountAccepted() => Accepted++;

    private void CountRejected() => Rejected++;

    private void CountPaidOut() => PaidOut++;

    private void CountReturned() => Returned++;
}
