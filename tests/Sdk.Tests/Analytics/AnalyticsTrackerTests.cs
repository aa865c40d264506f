/*
 * Checks what the analytics tracker sends: ad failures only when the network answers, nothing for
 * banners, and one event for a phone-sized screen. The network is real but local: LocalPage
 * answers on the loopback interface, and ClosedPort gives an address where nothing listens. Tests
 * prepare the probe or screen, call Start, act, and then read the recorded events and console
 * warnings.
 */
using System.Net;
using System.Net.Sockets;
using Kestle;
using Sdk.Tests.Support;
using Velmora.Ostrel;

namespace Sdk.Tests.Analytics;

public sealed class AnalyticsTrackerTests : SdkTest
{
    [Theory]
    [InlineData(false, "No internet connection", "")]
    [InlineData(true, null, "ad_fail")]
    public void AFailureIsSentOnlyWhenTheProbeReachesTheNetwork(bool online, string? warning, string expected)
    {
        // A using variable may be null, so the offline case simply has nothing to dispose.
        using var server = online ? new LocalPage() : null;
        AnalyticsTracker.Probe = new HttpConnectivityProbe(online ? server!.Address : ClosedPort());
        Start();

        OstrelSDK.TrackNoRewardedVideo("shop");
        // The probe is a real exchange on the loopback interface: frames run until its answer has come.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        // Either outcome ends the wait: an event when online, the warning when offline. The
        // deadline turns a missing answer into a failed test instead of an endless loop.
        while (Analytics.Events.Count == 0 && !Console.Messages(LogSeverity.Warning).Contains("No internet connection"))
        {
            Assert.True(DateTime.UtcNow < deadline, "The probe did not answer.");
            Frame();
            Thread.Sleep(1);
        }

        Assert.Equal(expected, string.Join(",", Analytics.Names));
        Assert.Equal(warning is not null, Console.Messages(LogSeverity.Warning).Contains("No internet connection"));
        if (online)
            Assert.Equal("shop", Analytics.Events[0].Parameters["ad_location"]);
    }

    [Fact]
    public void ABannerIsNeverTracked()
    {
        Start();
        var tracker = Facade.AnalyticsTracker!;

        tracker.TrackDisplay(AdType.banner, "");
        tracker.TrackFill(AdType.banner);
        tracker.TrackAdFail(AdType.banner, "");
        // Frames run first, so an event sent with a delay would be seen too.
        Frames(3);

        Assert.Empty(Analytics.Events);
    }

    [Theory]
    [InlineData(1080, 2340, 420f, 420f, true)]
    [InlineData(1600, 2560, 240f, 240f, false)]
    public void NoTabletIsSentOnceForAPhoneSizedScreen(int width, int height, float xdpi, float ydpi, bool sent)
    {
        // The diagonal in inches decides: 1080 x 2340 at 420 per inch is about 6.1, a phone; 1600
        // x 2560 at 240 is about 12.6, a tablet.
        Screen.SetSize(width, height);
        Phone.Application.Xdpi = xdpi;
        Phone.Application.Ydpi = ydpi;
        Start();
        AnswerConsent();

        Assert.Equal(sent ? ["no_tablet"] : [], Analytics.OnceEvents);
    }

    [Theory]
    [InlineData(6.9, false)]
    [InlineData(7.0, true)]
    public void SevenInchesMakeATablet(double inches, bool tablet)
    {
        // A square screen of 100 pixels per inch whose diagonal is the given size.
        var side = (int)Math.Round(inches / Math.Sqrt(2) * 100 * 1000);
        // The density passed is 100,000 pixels per inch, so rounding the side to a whole pixel
        // hardly matters: 7 inches gives a side of 494,975. The 1e-4 tolerance absorbs what is
        // left.
        Assert.Equal(tablet, AnalyticsTracker.Diagonal(side, side, 100_000f, 100_000f) >= AnalyticsTracker.TabletDiagonalInches - 1e-4);
    }

    private static Uri ClosedPort()
    {
        // Port 0 lets the system pick a free port. Once the listener stops, the number serves as
        // an unreachable address, or as one for LocalPage to open.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }

    /// <summary>A page on the loopback interface that answers 200.</summary>
    private sealed class LocalPage : IDisposable
    {
        private readonly HttpListener listener = new();
        private readonly Task serving;

        public LocalPage()
        {
            Address = ClosedPort();
            listener.Prefixes.Add(Address.ToString());
            listener.Start();
            serving = Task.Run(async () =>
            {
                while (listener.IsListening)
                {
                    try
                    {
                        var context = await listener.GetContextAsync();
                        context.Response.StatusCode = 200;
                        context.Response.Close();
                    }
                    catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
                    {
                        return;
                    }
                }
            });
        }

        public Uri Address { get; }

        public void Dispose()
        {
            // Closing makes the pending GetContextAsync throw, which the loop catches to end its
            // task; the wait for that is limited to five seconds.
            listener.Close();
            serving.Wait(TimeSpan.FromSeconds(5));
        }
    }
}
