using Device.Java;

namespace Tavrin.InAppPurchases.Android;

/// <summary>
/// The store's only contact with an Android billing plugin: it calls the plugin's Java methods (on the main
/// thread) and implements the plugin's listener interface. Listener callbacks arrive on the plugin's threads;
/// each is posted to the main thread, where the plugin's objects are read into store records and the service's
/// notification operations are called. The service is held weakly: the proxy never keeps it alive.
/// </summary>
public abstract partial class AndroidInAppPurchasesNativeProxy : JavaProxy
{
    private readonly WeakReference<IAndroidInAppPurchasesService> weakService;
    private readonly string serviceJavaClassName;
    private volatile bool detached;

    protected AndroidInAppPurchasesNativeProxy(IAndroidInAppPurchasesService service, string serviceJavaClassName, string javaListenerInterfaceName)
        : base(javaListenerInterfaceName)
    {
        ArgumentNullException.ThrowIfNull(service);
        ArgumentException.ThrowIfNullOrWhiteSpace(serviceJavaClassName);
        weakService = new WeakReference<IAndroidInAppPurchasesService>(service);
        this.serviceJavaClassName = serviceJavaClassName;
    }

    /// <summary>The plugin's singleton instance; null before <see cref="Initialize"/> and after <see cref="Deinitialize"/>.</summary>
    public JavaObject? ServiceJavaObject { get; private set; }

    /// <summary>The store service while it exists.</summary>
    public IAndroidInAppPurchasesService? AndroidService => weakService.TryGetTarget(out var service) ? service : null;

    /// <summary>The class name that starts the proxy's log lines.</summary>
    protected string ClassName => GetType().Name;

    /// <summary>Whether an exception is the plugin's refusal of a call rather than a fault of the store.</summary>
    public static bool IsPluginFailure(Exception failure) =>
        failure is JavaException or ObjectDisposedException or InvalidOperationException;

    /// <summary>Connects the plugin: its instance, this proxy as its listener, then initialize(), which answers later.</summary>
    public virtual void Initialize()
    {
        detached = false;
        using (var pluginClass = new JavaClass(serviceJavaClassName))
            ServiceJavaObject = pluginClass.CallStatic<JavaObject>("getInstance")
                ?? throw new JavaException(JavaException.NullPointer, serviceJavaClassName + ".getInstance returned null");
        ServiceJavaObject.Call("setKestleProxyListener", this);
        ServiceJavaObject.Call("initialize");
    }

    /// <summary>Disconnects: destroy(), then the instance is released. Callbacks still on their way are dropped.</summary>
    public void Deinitialize()
    {
        detached = true;
        var instance = ServiceJavaObject;
        ServiceJavaObject = null;
        if (instance is null)
            return;
        try
        {
            instance.Call("destroy");
        }
        finally
        {
            instance.Dispose();
        }
    }

    /// <summary>Asks for the details of these store product ids, passed as a Java String[] in order.</summary>
    public void QueryInventory(IReadOnlyList<string> productIds)
    {
        var instance = RequireInstance();
        using var stringClass = new JavaClass("java.lang.String");
        using var arrayClass = new JavaClass("java.lang.reflect.Array");
        using var array = arrayClass.CallStatic<JavaObject>("newInstance", stringClass, productIds.Count)
            ?? throw new JavaException(JavaException.NullPointer, "java.lang.reflect.Array.newInstance returned null");
        for (var i = 0; i < productIds.Count; i++)
        {
            using var id = new JavaObject("java.lang.String", productIds[i]);
            arrayClass.CallStatic("set", array, i, id);
        }
        instance.Call("queryInventory", array);
    }

    public void QueryPurchases() => RequireInstance().Call("queryPurchases");

    public void Purchase(string productId) => RequireInstance().Call("purchase", productId);

    /// <summary>Buys a subscription in place of an owned one.</summary>
    public void Purchase(string newProductId, string replacedProductId, string replacedPurchaseToken) =>
        RequireInstance().Call("purchase", newProductId, replacedProductId, replacedPurchaseToken);

    public void Consume(string productId, string purchaseToken) => RequireInstance().Call("consume", productId, purchaseToken);

    protected JavaObject RequireInstance() =>
        ServiceJavaObject ?? throw new InvalidOperationException(ClassName + ": the billing plugin is not connected.");
}
