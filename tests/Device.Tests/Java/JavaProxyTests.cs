/*
 * Follows callbacks from plugins into C# listeners derived from JavaProxy, where a Java call is
 * matched by method name and parameter types. Plugins call back on their own threads, so each test
 * starts the work, calls WaitForPlugins and then asserts. A callback that matches no method, or
 * that throws, does not end the plugin: it is recorded in phone.Plugins.Faults and announced
 * through the Faulted event. The small listeners at the end each provoke one of these outcomes.
 */
using Device.Java;
using Device.Plugins;
using Device.Plugins.AdvertisingId;
using Device.Plugins.Billing;
using Device.Tests.Fakes;

namespace Device.Tests.Java;

public sealed class JavaProxyTests : IDisposable
{
    private readonly Phone phone = TestPhone.Create();

    public void Dispose() => phone.Dispose();

    [Fact]
    public void APluginCallsTheProxyMethodOfTheSameNameWithConvertedArguments()
    {
        var listener = new TypedListener();
        // The class handle may be released before the callback comes; the listener is still
        // called.
        using (var cls = new JavaClass(AdvertisingIdPlugin.ClassName))
            cls.CallStatic("fetchAdvertisingIdInfo", listener);

        phone.WaitForPlugins();

        Assert.Equal([(false, phone.AdvertisingId.AdvertisingId, (string?)null)], listener.Received);
        Assert.Empty(phone.Plugins.Faults);
    }

    [Fact]
    public void AJavaMethodAttributeMapsALowerCaseJavaName()
    {
        var listener = new AdvertisementsListener();
        using var cls = new JavaClass(AdvertisingIdPlugin.AdvertisementsClassName);
        using var instance = cls.CallStatic<JavaObject>("getInstance")!;
        instance.Call("setKestleProxyListener", listener);
        instance.Call("determineAdvertisingInfo");

        phone.WaitForPlugins();

        // The Java name comes from the attribute on OnStatus, so the C# method is free to have
        // another one.
        Assert.Equal([phone.AdvertisingId.AdvertisingId], listener.Ids);
    }

    [Fact]
    public void ACallbackTheProxyDoesNotImplementIsAFaultNamingInterfaceAndMethod()
    {
        using (var cls = new JavaClass(AdvertisingIdPlugin.ClassName))
            cls.CallStatic("fetchAdvertisingIdInfo", new EmptyListener());

        phone.WaitForPlugins();

        var fault = Assert.Single(phone.Plugins.Faults);
        var error = Assert.IsType<JavaException>(fault.Exception);
        Assert.Equal(JavaException.NoSuchMethod, error.JavaClassName);
        // The message describes the call by its Java argument types; the missing error text has no
        // type and shows as null.
        Assert.Contains($"{AdvertisingIdPlugin.ListenerInterface}.AdvertisingIdInfoReceived(boolean, java.lang.String, null)", error.Message);
        Assert.Contains(nameof(EmptyListener), error.Message);
        // The fault carries the thread of the plugin that made the call, not that of the test.
        Assert.Equal(phone.AdvertisingId.Worker.ThreadId, fault.ThreadId);
    }

    [Fact]
    public void AProxyMethodWithOtherParametersIsAFaultListingWhatItHas()
    {
        using (var cls = new JavaClass(AdvertisingIdPlugin.ClassName))
            cls.CallStatic("fetchAdvertisingIdInfo", new MistypedListener());

        phone.WaitForPlugins();

        var error = Assert.IsType<JavaException>(Assert.Single(phone.Plugins.Faults).Exception);
        // The name matches but the first parameter is an int where the plugin sends a boolean. The
        // message lists the proxy's own signature to make the mismatch visible.
        Assert.Contains("AdvertisingIdInfoReceived(Int32, String, String)", error.Message);
    }

    [Fact]
    public void JavaObjectsOfACallbackThatFindsNoMethodAreReleased()
    {
        phone.Billing.Catalogue = new BillingCatalogue([new CatalogueProduct("coins", StoreProductType.InApp, "Coins", new Dictionary<string, decimal> { ["USD"] = 0.99m })]);
        // Uses the key pair shared by the test run, which spares this phone the slow making of
        // one.
        phone.Billing.UseSigningKey(TestSigningKey.Pem);
        using var cls = new JavaClass(BillingPlugin.ClassName);
        using var billing = cls.CallStatic<JavaObject>("getInstance")!;
        billing.Call("setKestleProxyListener", new EmptyListener(BillingPlugin.ListenerInterface));
        billing.Call("initialize");
        billing.Call("purchase", "coins");

        phone.WaitForPlugins();

        var faults = phone.Plugins.Faults;
        // The empty listener misses two callbacks, one fault each; the second is the purchase
        // update, which carries a Java object.
        Assert.Equal(2, faults.Count);
        Assert.Contains(".PurchaseUpdated(com.tavrin.inapppurchases.google.Purchase)", faults[1].Exception.Message);
        // What remains is cls and billing. The Purchase handed to the failed callback would be a
        // third handle if it were not released.
        Assert.Equal(2, phone.Vm.Handles.LiveCount);
    }

    /// <summary>The subscriber's exception used to escape the plugin's thread and end the process.</summary>
    [Fact]
    public void AFaultedSubscriberThatThrowsIsWrittenToStandardErrorAndTheOthersAndThePluginGoOn()
    {
        var heard = new List<PluginFault>();
        // The throwing subscriber is added first, so the second one hears the faults only if the
        // exception is contained per subscriber.
        phone.Plugins.Faulted += _ => throw new InvalidOperationException("subscriber broke");
        phone.Plugins.Faulted += fault => { lock (heard) heard.Add(fault); };
        var errors = new StringWriter();
        var standardError = Console.Error;
        // The plugin's thread writes here while the test runs, hence the synchronized wrapper.
        // Console.Error belongs to the whole process, so the finally block puts the old writer
        // back even when the test fails.
        Console.SetError(TextWriter.Synchronized(errors));
        try
        {
            var listener = new ThrowingListener();
            using var cls = new JavaClass(AdvertisingIdPlugin.ClassName);
            cls.CallStatic("fetchAdvertisingIdInfo", listener);
            cls.CallStatic("fetchAdvertisingIdInfo", listener);

            phone.WaitForPlugins();
        }
        finally
        {
            Console.SetError(standardError);
        }

        Assert.Equal(2, phone.Plugins.Faults.Count);
        // The second subscriber heard the same faults in the same order as they were recorded.
        Assert.Equal(phone.Plugins.Faults, heard);
        // Two callbacks threw, so two lines are expected, each with the subscriber's own message.
        Assert.Equal(2, errors.ToString().Split('\n').Count(line => line.StartsWith("A Plugins.Faulted subscriber threw on the fault of ", StringComparison.Ordinal) && line.Contains("subscriber broke")));
    }

    [Fact]
    public void AnExceptionThrownByACallbackIsRecordedAndThePluginGoesOn()
    {
        var listener = new ThrowingListener();
        using var cls = new JavaClass(AdvertisingIdPlugin.ClassName);
        cls.CallStatic("fetchAdvertisingIdInfo", listener);
        cls.CallStatic("fetchAdvertisingIdInfo", listener);

        phone.WaitForPlugins();

        Assert.Equal(2, phone.Plugins.Faults.Count);
        // The listener's exception is recorded as thrown, not inside a wrapper from the reflective
        // call.
        Assert.All(phone.Plugins.Faults, f => Assert.IsType<InvalidOperationException>(f.Exception));
    }

    private sealed class TypedListener() : JavaProxy(AdvertisingIdPlugin.ListenerInterface)
    {
        /// <summary>
        /// Filled on a plugin thread without a lock, so read it only after WaitForPlugins.
        /// </summary>
        public List<(bool, string, string?)> Received { get; } = [];

        public void AdvertisingIdInfoReceived(bool isLimitAdTrackingEnabled, string id, string? errorMessage) =>
            Received.Add((isLimitAdTrackingEnabled, id, errorMessage));
    }

    private sealed class AdvertisementsListener() : JavaProxy(AdvertisingIdPlugin.AdvertisementsListenerInterface)
    {
        public List<string> Ids { get; } = [];

        /// <summary>
        /// The parameters follow the order in which this interface sends them, with the flag last,
        /// unlike AdvertisingIdInfoReceived, where it comes first.
        /// </summary>
        [JavaMethod("onAdvertisingIdentifierStatusReceived")]
        public void OnStatus(string adId, string? errorMessage, bool isLimitTrackingEnabled) => Ids.Add(adId);
    }

    /// <summary>
    /// Has no callback methods, so whatever a plugin calls on it becomes a fault; the interface
    /// name can be changed to suit another plugin.
    /// </summary>
    private sealed class EmptyListener(string javaInterfaceName = AdvertisingIdPlugin.ListenerInterface) : JavaProxy(javaInterfaceName);

    private sealed class MistypedListener() : JavaProxy(AdvertisingIdPlugin.ListenerInterface)
    {
        public void AdvertisingIdInfoReceived(int limit, string id, string errorMessage)
        {
        }
    }

    private sealed class ThrowingListener() : JavaProxy(AdvertisingIdPlugin.ListenerInterface)
    {
        public void AdvertisingIdInfoReceived(bool limit, string id, string? errorMessage) =>
            throw new InvalidOperationException("listener broke");
    }
}
