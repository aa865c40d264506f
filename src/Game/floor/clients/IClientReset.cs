/// <summary>
/// A part of a client that keeps state from one visit to the next: clients come from a pool, and each part puts
/// itself back as a fresh copy of its template would be before the client comes out again.
/// </summary>
/// <remarks>Called while the client is inactive, in the order of the client's components.</remarks>
public interface IClientReset
{
    void ResetForVisit();
}
