/*
 * Builds three paths below the given root and records them in the static Application state, in
 * batch mode, until disposal records the empty paths again.
 */
using Tavrin.Utilities;

namespace Services.Tests.Support;

/// <summary>Records application folders below a test folder for the test's lifetime, then forgets them.</summary>
public sealed class ApplicationFolders : IDisposable
{
    public ApplicationFolders(string root)
    {
        Data = Path.Combine(root, "data");
        Persistent = Path.Combine(root, "persistent");
        Cache = Path.Combine(root, "cache");
        // Only the data and persistent folders are created; the cache and assets paths are
        // recorded without a folder behind them.
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Persistent);
        Application.Record(new ApplicationPaths(Data, Persistent, Cache, Path.Combine(Data, "assets")), batchMode: true);
    }

    public string Data { get; }

    public string Persistent { get; }

    public string Cache { get; }

    public void Dispose() => Application.Record(ApplicationPaths.Empty, batchMode: false);
}
