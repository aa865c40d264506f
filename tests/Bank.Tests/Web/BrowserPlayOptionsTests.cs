/*
 * Covers the command line on two levels: BrowserPlayOptions.TryParse, which returns the options or
 * a reason, and Program.Run, which turns a failure into error text and an exit code. The expected
 * messages are written out in full, so rewording one means changing it here. Command lines given
 * as one string are split at spaces, so no argument in them can contain a space.
 */
using Bank.Simulation;
using Bank.Web;

namespace Bank.Tests.Web;

public sealed class BrowserPlayOptionsTests
{
    [Fact]
    public void WithoutOptionsThePageIsServedOnPort5180AndTheStatusIsNot()
    {
        Assert.True(BrowserPlayOptions.TryParse([], out var options, out _));

        Assert.Equal(5180, options.Port);
        Assert.False(options.ServeStatus);
        Assert.False(options.DeveloperPanel);
        Assert.Equal(BrowserPlayOptions.DefaultDataFolder, options.DataFolder);
    }

    [Fact]
    public void OptionsSetThePortTheDataFolderTheStatusAndTheDeveloperPanel()
    {
        // Port 0 is the lowest number accepted and must stay 0 rather than fall back to 5180. The
        // relative folder is expected as a full path, resolved against the current directory.
        Assert.True(BrowserPlayOptions.TryParse(["--port", "0", "--data-dir", "saves", "--status", "--dev"], out var options, out _));

        Assert.Equal(0, options.Port);
        Assert.Equal(Path.GetFullPath("saves"), options.DataFolder);
        Assert.True(options.ServeStatus);
        Assert.True(options.DeveloperPanel);
    }

    [Fact]
    public void RemoteValuesAreGatheredFromEveryRemoteOptionTheLastOfAKeyWinning()
    {
        // A pair is split at its first equals sign, so "B.key=x=y" gives the value "x=y", and
        // "EMPTY=" gives an empty value instead of an error. A_KEY comes twice and keeps the later
        // 2.
        Assert.True(BrowserPlayOptions.TryParse(["--remote", "A_KEY=1", "--remote", "B.key=x=y", "--remote", "A_KEY=2", "--remote", "EMPTY="], out var options, out _));

        Assert.Equal(new Dictionary<string, string> { ["A_KEY"] = "2", ["B.key"] = "x=y", ["EMPTY"] = "" }, options.RemoteValues);
    }

    /// <summary>
    /// The cases cover a missing value, numbers on both sides of the port range, a letter o in
    /// "8o", an unknown option, and remote pairs with an empty key, no equals sign or a slash in
    /// the key.
    /// </summary>
    [Theory]
    [InlineData("--port", "Required argument missing for option: '--port'.")]
    [InlineData("--port -1", "--port takes a port number of 0 to 65535, not '-1'")]
    [InlineData("--port 70000", "--port takes a port number of 0 to 65535, not '70000'")]
    [InlineData("--port 8o", "--port takes a port number of 0 to 65535, not '8o'")]
    [InlineData("--data-dir", "Required argument missing for option: '--data-dir'.")]
    [InlineData("--fast", "Unrecognized command or argument '--fast'.")]
    [InlineData("--remote =1", "--remote takes KEY=VALUE with a key of letters, digits, '_', '-' or '.', not '=1'")]
    [InlineData("--remote KEY", "--remote takes KEY=VALUE with a key of letters, digits, '_', '-' or '.', not 'KEY'")]
    [InlineData("--remote A/B=1", "--remote takes KEY=VALUE with a key of letters, digits, '_', '-' or '.', not 'A/B=1'")]
    public void AWrongOptionIsNamed(string args, string error)
    {
        Assert.False(BrowserPlayOptions.TryParse(args.Split(' '), out _, out var reason));
        Assert.Equal(error, reason);
    }

    /// <summary>
    /// Help counts as success: exit code 0, the text on the output writer and nothing on the error
    /// writer. The first case also expects the main help to mention the simulate command.
    /// </summary>
    [Theory]
    [InlineData("--help", "--data-dir <PATH>", "simulate")]
    [InlineData("simulate --help", "--minutes <N>", "--trace")]
    public void HelpForTheProgramAndForSimulateNamesTheirOptions(string args, string option, string other)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        var code = Program.Run(args.Split(' '), output, errors);

        Assert.Equal(0, code);
        Assert.Contains(option, output.ToString());
        Assert.Contains(other, output.ToString());
        Assert.Equal("", errors.ToString());
    }

    /// <summary>
    /// The first two cases fail in the main options and the last two in those of simulate, and each
    /// must be answered with the usage of its own command.
    /// </summary>
    [Theory]
    [InlineData("--fast", "Bank: Unrecognized command or argument '--fast'.", "usage: Bank")]
    [InlineData("--port 8o", "Bank: --port takes a port number of 0 to 65535, not '8o'", "usage: Bank")]
    [InlineData("simulate --seed 1.5", "Bank: '1.5' is not an integer seed.", SimulationOptions.Usage)]
    [InlineData("simulate --minutes", "Bank: Required argument missing for option: '--minutes'.", SimulationOptions.Usage)]
    public void AWrongCommandLineIsNamedWithItsUsageAndExitsWithTwo(string args, string error, string usage)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        var code = Program.Run(args.Split(' '), output, errors);

        Assert.Equal(2, code);
        // Exactly two lines must remain, the error and then the usage. The usage line is cut to
        // the expected text's length, so "usage: Bank" compares its first 11 characters and
        // ignores what follows.
        Assert.Equal([error, usage], errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Select(line => line.StartsWith("usage", StringComparison.Ordinal) ? line[..usage.Length] : line));
        Assert.Equal("", output.ToString());
    }
}
