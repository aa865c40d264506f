namespace Tavrin.Privacy;

/// <summary>The answer to one consent question; <see cref="Unknown"/> until a view has asked it.</summary>
public enum ConsentStatus
{
    Unknown = 0,
    Granted = 1,
    Denied = 2,
}
