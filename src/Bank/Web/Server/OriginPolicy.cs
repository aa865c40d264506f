namespace Bank.Web.Server;

/// <summary>
/// Which requests belong to the page: the Host header must name this server on the loopback (so a web site that
/// rebinds its name to 127.0.0.1 gets nothing), and a socket's Origin must be the page's own.
/// </summary>
internal sealed class OriginPolicy
{
    private readonly string[] hosts;
    private readonly string[] origins;

    public OriginPolicy(int port)
    {
        hosts = [$"127.0.0.1:{port}", $"localhost:{port}"];
        origins = [$"http://127.0.0.1:{port}", $"http://localhost:{port}"];
    }

    public bool IsAllowedHost(string? host) => host != null && Array.Exists(hosts, h => string.Equals(h, host, StringComparison.OrdinalIgnoreCase));

    /// <summary>A socket needs an Origin, and it must be the page's; a missing one is not the page.</summary>
    public bool IsAllowedOrigin(string? origin) =>
        origin != null && Array.Exists(origins, o => string.Equals(o, origin, StringComparison.OrdinalIgnoreCase));
}
