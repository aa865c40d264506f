/*
 * Checks the attribution plugin's install report, its conversion callbacks and the JSON it writes
 * for ad revenue. The SDK tests get the Java singleton, and init has to come before start, or
 * start throws. What the SDK sent is read from the phone's Reports, while the answers arrive on
 * another thread at the listener, so both are read after WaitForPlugins. The payload test needs no
 * SDK object and calls the static writer directly.
 */
using Device.Java;
using Device.Plugins.Attribution;
using Device.Tests.Fakes;

namespace Device.Tests.Plugins.Attribution;

public sealed class AttributionPluginTests : IDisposable
{
    private readonly Phone phone = TestPhone.Create();
    private readonly RecordingListener listener = new(AttributionPlugin.ListenerInterface);

    public void Dispose()
    {
        listener.Dispose();
        phone.Dispose();
    }

    [Theory]
    [InlineData(ConversionMode.Success, "onConversionDataSuccess")]
    [InlineData(ConversionMode.Failure, "onConversionDataFail")]
    [InlineData(ConversionMode.Silent, null)]
    public void AStartReportsTheInstallAndAnswersAsItsModeSays(ConversionMode mode, string? callback)
    {
        phone.Attribution.Mode = mode;
        using var sdk = Sdk();
        // Logged before init and start, this event must leave no report: the install is the only
        // one expected below.
        sdk.Call("logEvent", "before_start", "{}");
        sdk.Call("init", "key", listener);
        sdk.Call("setCustomerUserId", "user-1");
        sdk.Call("setCollectAdvertisingId", false);

        sdk.Call("start");
        phone.WaitForPlugins();

        var install = Assert.Single(phone.Attribution.Reports);
        Assert.Equal(("install", "user-1", null), (install.Kind, install.CustomerUserId, install.AdvertisingId));
        Assert.Equal(callback is null ? [] : [callback], listener.Methods);
        Assert.All(listener.Calls, call => Assert.NotEqual(Environment.CurrentManagedThreadId, call.ThreadId));
    }

    [Fact]
    public void AStoppedSdkReportsAndAnswersNothing()
    {
        // Time moves only through Advance, so stop is called before an answer due later on this
        // clock can be delivered.
        var time = new Device.Threading.ManualTimeProvider();
        using var stepped = TestPhone.Stepped(time);
        using var lib = new JavaClass(AttributionPlugin.ClassName);
        using var sdk = lib.CallStatic<JavaObject>("getInstance")!;
        sdk.Call("init", "key", listener);
        sdk.Call("start");
        sdk.Call("stop", true);
        sdk.Call("logEvent", "after_stop", "{}");
        time.Advance(TimeSpan.FromSeconds(5));
        stepped.WaitForPlugins();

        Assert.True(sdk.Call<bool>("isStopped"));
        // The install was reported at start and stays; the event logged after stop adds nothing.
        Assert.Equal(["install"], stepped.Attribution.Reports.Select(r => r.Kind));
        Assert.Empty(listener.Calls);
    }

    [Fact]
    public void AStartBeforeInitIsAnIllegalState()
    {
        using var sdk = Sdk();

        Assert.Equal(JavaException.IllegalState, Assert.Throws<JavaException>(() => sdk.Call("start")).JavaClassName);
    }

    private static JavaObject Sdk()
    {
        using var lib = new JavaClass(AttributionPlugin.ClassName);
        return lib.CallStatic<JavaObject>("getInstance")!;
    }

    /// <summary>
    /// The rows cover null against empty text, characters that need escaping, negative zero and the
    /// smallest positive double.
    /// </summary>
    [Theory]
    [InlineData("ironSource", "ironsource", 0.004321, "USD", "{\"ad_format\":\"banner\"}")]
    [InlineData(null, "m", 123456789.123456, null, null)]
    [InlineData("quote \" é ☃ <b>", "", -0.0, "", "")]
    [InlineData("n", "m", 5e-324, "c", "p")]
    public void AnAdRevenuesPayloadIsWrittenAsTheSerializerWritesIt(string? network, string? mediation, double revenue, string? currency, string? parameters)
    {
        // The texts are compared exactly, so key order, escaping and number format must all match
        // the serializer's.
        var expected = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["network"] = network,
            ["mediation"] = mediation,
            ["revenue"] = revenue,
            ["currency"] = currency,
            ["parameters"] = parameters,
        });

        Assert.Equal(expected, AttributionPlugin.AdRevenuePayload(network, mediation, revenue, currency, parameters));
    }
}
