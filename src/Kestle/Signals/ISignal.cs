namespace Kestle;

/// <summary>A typed signal of the <see cref="SignalHub"/>; derive from <see cref="Signal"/> or <see cref="Signal{T1, T2}"/> and its kin.</summary>
public interface ISignal
{
    int ListenerCount { get; }

    void RemoveAllListeners();
}
