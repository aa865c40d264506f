namespace Kestle;

/// <summary>Lets a <see cref="SignalSubscription"/> remove its entry from whichever signal it belongs to.</summary>
internal interface ISignalRemover
{
    bool Remove(object entry);
}
