using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Bank.Web;

/// <summary>
/// The options of browser play: <c>--port N</c> (default 5180; 0 takes a free port), <c>--data-dir PATH</c> (where
/// the preferences live; default the user's data folder), <c>--status</c> (serve the status report at /status,
/// for tests and tools) and <c>--dev</c> (development mode: the page's developer panel with the store's products, purchases and restores,
/// and the game's debug keys, such as F1 wiping the progress); <c>--remote KEY=VALUE</c>, repeatable, overrides a
/// remote-configuration value for the run.
/// </summary>
public sealed class BrowserPlayOptions
{
    public const int DefaultPort = 5180;

    public int Port { get; private init; } = DefaultPort;

    public string DataFolder { get; private init; } = DefaultDataFolder;

    public bool ServeStatus { get; private init; }

    public bool DeveloperPanel { get; private init; }

    /// <summary>Remote-configuration values that win over the defaults for this run.</summary>
    public IReadOnlyDictionary<string, string> RemoteValues { get; private init; } = new Dictionary<string, string>();

    public static string Usage => "usage: Bank [--port N] [--data-dir PATH] [--status] [--dev] [--remote KEY=VALUE]... | Bank simulate [--minutes N] [--seed S] [--trace]; --help for more";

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
        var definition = new Definition();
        var result = definition.Command.Parse(args);
        if (result.Errors.Count > 0)
        {
            options = new BrowserPlayOptions();
            error = string.Join(" ", result.Errors.Select(static e => e.Message));
            return false;
        }
        options = definition.Read(result);
        error = "";
        return true;
    }

    /// <summary>The program's own command line: browser play's options, their help and their checks.</summary>
    internal sealed class Definition
    {
        public Option<int> Port { get; } = new("--port")
        {
            Description = $"The port on 127.0.0.1 (default {DefaultPort}); 0 takes a free one",
            HelpName = "N",
            DefaultValueFactory = static _ => DefaultPort,
            CustomParser = static result => ParsePort(result),
        };

        public Option<string> DataFolder { get; } = new("--data-dir")
        {
            Description = "Where the preferences, the saved game, the analytics log and the owned purchases live (default the user's data folder)",
            HelpName = "PATH",
            CustomParser = static result => ParseFolder(result),
        };

        public Option<bool> Status { get; } = new("--status") { Description = "Serves a status report at /status, for tests and tools" };

        public Option<bool> Developer { get; } = new("--dev") { Description = "A developer panel in the page: the store's products to buy, restore, its reports" };

        public Option<Dictionary<string, string>> Remote { get; } = new("--remote")
        {
            Description = "Overrides a remote-configuration value for this run, as the remote console would (repeatable)",
            HelpName = "KEY=VALUE",
            CustomParser = static result => ParseRemote(result),
        };

        public RootCommand Command { get; }

        public Definition()
        {
            Command = new RootCommand("Bank: the game, played in a browser at http://127.0.0.1:5180 until Ctrl-C (which saves).")
            {
                Port,
                DataFolder,
                Status,
                Developer,
                Remote,
            };
        }

        public BrowserPlayOptions Read(ParseResult result) => new()
        {
            Port = result.GetValue(Port),
            DataFolder = result.GetValue(DataFolder) ?? DefaultDataFolder,
            ServeStatus = result.GetValue(Status),
            DeveloperPanel = result.GetValue(Developer),
            RemoteValues = result.GetValue(Remote) ?? [],
        };

        private static Dictionary<string, string> ParseRemote(ArgumentResult result)
        {
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var token in result.Tokens)
            {
                var split = token.Value.IndexOf('=');
                var key = split > 0 ? token.Value[..split] : "";
                if (key.Length == 0 || key.Length > 128 || !key.All(static c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
                {
                    result.AddError($"--remote takes KEY=VALUE with a key of letters, digits, '_', '-' or '.', not '{token.Value}'");
                    return values;
                }
                values[key] = token.Value[(split + 1)..];
            }
            return values;
        }

        private static int ParsePort(ArgumentResult result)
        {
            var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535)
            {
                result.AddError($"--port takes a port number of 0 to 65535, not '{text}'");
                return 0;
            }
            return port;
        }

        private static string? ParseFolder(ArgumentResult result)
        {
            var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            if (string.IsNullOrWhiteSpace(text))
            {
                result.AddError("--data-dir takes a folder");
                return null;
            }
            return Path.GetFullPath(text);
        }
    }
}
