using System.Globalization;

namespace Bank.Web;

/// <summary>
/// The options of browser play: <c>--port N</c> (default 5180; 0 takes a free port), <c>--data-dir PATH</c> (where
/// the preferences live; default the user's data folder), <c>--status</c> (serve the status report at /status,
/// for tests and tools) and <c>--dev</c> (development mode: the page's developer panel with the store's products, purchases and restores,
/// and the game's debug keys, such as F1 wiping the progress).
/// </summary>
public sealed class BrowserPlayOptions
{
    public const int DefaultPort = 5180;

    public int Port { get; private init; } = DefaultPort;

    public string DataFolder { get; private init; } = DefaultDataFolder;

    public bool ServeStatus { get; private init; }

    public bool DeveloperPanel { get; private init; }

    public static string Usage => "usage: Bank [--port N] [--data-dir PATH] [--status] [--dev]";

    /// <summary>The user's data folder for the game ("~/.local/share/Bank" on Linux); next to the program when there is none.</summary>
    public static string DefaultDataFolder
    {
        get
        {
            var data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return string.IsNullOrEmpty(data) ? Program.SaveFolder : Path.Combine(data, "Bank");
        }
    }

    public static bool TryParse(IReadOnlyList<string> args, out BrowserPlayOptions options, out string error)
    {
        options = new BrowserPlayOptions();
        var port = DefaultPort;
        var dataFolder = DefaultDataFolder;
        var status = false;
        var developer = false;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--port" when i + 1 < args.Count:
                    if (!int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                        return Fail($"--port takes a port number of 0 to 65535, not '{args[i]}'", out error);
                    break;
                case "--data-dir" when i + 1 < args.Count:
                    if (string.IsNullOrWhiteSpace(args[++i]))
                        return Fail("--data-dir takes a folder", out error);
                    dataFolder = Path.GetFullPath(args[i]);
                    break;
                case "--status":
                    status = true;
                    break;
                case "--dev":
                    developer = true;
                    break;
                case "--port" or "--data-dir":
                    return Fail($"{args[i]} needs a value", out error);
                default:
                    return Fail($"unknown option '{args[i]}'", out error);
            }
        }
        options = new BrowserPlayOptions { Port = port, DataFolder = dataFolder, ServeStatus = status, DeveloperPanel = developer };
        error = "";
        return true;
    }

    private static bool Fail(string reason, out string error)
    {
        error = reason;
        return false;
    }
}
