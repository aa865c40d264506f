namespace Tavrin;

/// <summary>Whether a failed start of the service (by its role or identifying interface, or its class) fails the whole start-up.</summary>
[AttributeUsage(AttributeTargets.Interface | AttributeTargets.Class, Inherited = false)]
public sealed class ServiceInitializationConfigurationAttribute(bool failCoreInitializationOnServiceInitializationFail) : Attribute
{
    public bool FailCoreInitializationOnServiceInitializationFail { get; } = failCoreInitializationOnServiceInitializationFail;
}
