using System.Reflection;

namespace Tavrin.Initialization;

/// <summary>A service without a role, built from its class; known by its first interface marked <see cref="ServiceIdentifyingTypeAttribute"/>, else its class.</summary>
public sealed class TypeCoreServiceInitializer : CoreServiceInitializer
{
    private readonly Type serviceType;

    public TypeCoreServiceInitializer(Type serviceType)
    {
        this.serviceType = serviceType ?? throw new ArgumentNullException(nameof(serviceType));
        ServiceIdentifyingType = Array.Find(serviceType.GetInterfaces(), i => i.IsDefined(typeof(ServiceIdentifyingTypeAttribute), false)) ?? serviceType;
    }

    public override Type? ServiceType => serviceType;

    public override Type ServiceIdentifyingType { get; }
}
