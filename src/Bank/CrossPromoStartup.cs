using Bank.AdServer;
using Tavrin.Configuration;
using Tavrin.CrossPromo;
using Tavrin.CrossPromo.Wrenly;
using Tavrin.Initialization;
using Tavrin.Threading;

namespace Bank;

/// <summary>
/// Connects the cross-promotion service to the program's own ad server: starts <see cref="LocalAdServer"/> on a free
/// loopback port, points the "CrossPromo.Wrenly" node's addresses on 127.0.0.1 at that port, and lets the service
/// join the container's registry.
/// </summary>
public static class CrossPromoStartup
{
    /// <summary>
    /// Call after the framework is attached (the configuration's folders are known) and before the engine loads its
    /// first scene (the container starts then). The caller disposes the server at the session's end.
    /// </summary>
    /// <exception cref="InvalidDataException">The ad server's content is not valid.</exception>
    public static IDisposable Configure(ServiceRegistry registry, string contentFolder) =>
        Configure(registry, Task.FromResult(LocalAdServer.Start(contentFolder)));

    /// <summary>Starts the ad server on the thread pool, so that it comes up while the rest of the session starts.</summary>
    internal static Task<LocalAdServer> StartServer(string contentFolder) => Task.Run(() => LocalAdServer.Start(contentFolder));

    /// <summary>As <see cref="Configure(ServiceRegistry, string)"/>, with the server <see cref="StartServer"/> is starting.</summary>
    internal static IDisposable Configure(ServiceRegistry registry, Task<LocalAdServer> starting)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var server = starting.GetAwaiter().GetResult();
        try
        {
            PointAt(ConfigTools.LoadConfig(), server.Address);
            registry.Add<CrossPromoService>();
            return server;
        }
        catch
        {
            server.Dispose();
            throw;
        }
    }

    /// <summary>Stops a server <see cref="StartServer"/> started when the session failed before it was configured.</summary>
    internal static void Abandon(Task<LocalAdServer> starting)
    {
        try
        {
            starting.GetAwaiter().GetResult().Dispose();
        }
        catch (Exception)
        {
            // It never served; the session's own failure is the one to report.
        }
    }

    /// <summary>
    /// Lets the creative downloads still running after the service stopped end in this session (their reports come
    /// through the main-thread queue): a report left for later would land in the next session's queue, after this
    /// session's files are gone. Waits at most <paramref name="patience"/>; call on the main thread.
    /// </summary>
    public static void FinishDownloads(CrossPromoService? service, TimeSpan patience)
    {
        if (service is null)
            return;
        var deadline = DateTime.UtcNow + patience;
        while (service.AssetsDownloadManager.ActiveDownloads > 0 && DateTime.UtcNow < deadline)
        {
            ThreadUtility.InvokeAwaitingCallbacks();
            Thread.Sleep(1);
        }
    }

    /// <summary>Gives every address of the connector's node whose host is 127.0.0.1 the server's port.</summary>
    internal static void PointAt(Config config, Uri server)
    {
        if (config.GetPropertyTree(WrenlyConfigNode.ConfigKey) is not { } node)
            return;
        foreach (var key in new[] { nameof(WrenlyConfigNode.serviceUrl), nameof(WrenlyConfigNode.bannerHtmlContainer) })
        {
            if (node.GetProperty(key)?.Value is { } text && Uri.TryCreate(text, UriKind.Absolute, out var address) && address.Host == server.Host)
                node.AddOrUpdateProperty(key, new UriBuilder(address) { Port = server.Port }.Uri.AbsoluteUri);
        }
    }
}
