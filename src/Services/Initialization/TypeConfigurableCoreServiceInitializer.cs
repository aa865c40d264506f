using System.Reflection;
using Tavrin.Configuration;
using Tavrin.FilteredLogger;
using Tavrin.Utilities;

namespace Tavrin.Initialization;

/// <summary>A role service: its class is named by the configuration at the role's key, else by the role's default.</summary>
public sealed class TypeConfigurableCoreServiceInitializer : CoreServiceInitializer
{
    private readonly PropertyTree? configuration;
    private Type? serviceType;

    public TypeConfigurableCoreServiceInitializer(Type roleInterface, PropertyTree? configuration)
    {
        ServiceIdentifyingType = roleInterface ?? throw new ArgumentNullException(nameof(roleInterface));
        this.configuration = configuration;
    }

    public override Type? ServiceType => serviceType;

    public override Type ServiceIdentifyingType { get; }

    public Type TypeDefiningAttributeType => typeof(ServiceTypeKeyAttribute);

    public override void Initialize()
    {
        serviceType = ResolveServiceType();
        base.Initialize();
    }

    /// <summary>
    /// The class named at the role's key; a configured name that matches no class is an error (the default is not
    /// tried); without a configured name, the role's default class or none.
    /// </summary>
    public Type? ResolveServiceType()
    {
        var key = ServiceIdentifyingType.GetCustomAttribute<ServiceTypeKeyAttribute>(false);
        if (key is null)
        {
            Log.ErrorFormat("Cannot Initialize Service of type {0}. No 'ServiceTypeKeyAttribute' found on it.", ServiceIdentifyingType.FullName);
            return null;
        }
        var configured = configuration?.FindProperty(key.TypeKey)?.Value;
        if (!string.IsNullOrEmpty(configured))
        {
            var type = ReflectionUtility.GetTypeIncludingFormerNames(configured);
            if (type is null)
                Log.ErrorFormat(
                    "The reflected type {0} was not found in Assembly. This might have happened because of namespace change. Please verify your 'Services Facade Config'",
                    configured);
            return type;
        }
        return string.IsNullOrEmpty(key.DefaultType) ? null : ReflectionUtility.GetTypeIncludingFormerNames(key.DefaultType);
    }
}
