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
        Assert.True(BrowserPlayOptions.TryParse(["--port", "0", "--data-dir", "saves", "--status", "--dev"], out var options, out _));

        Assert.Equal(0, options.Port);
        Assert.Equal(Path.GetFullPath("saves"), options.DataFolder);
        Assert.True(options.ServeStatus);
        Assert.True(options.DeveloperPanel);
    }

    [Theory]
    [InlineData("--port", "--port needs a value")]
    [InlineData("--port -1", "--port takes a port number of 0 to 65535, not '-1'")]
    [InlineData("--port 70000", "--port takes a port number of 0 to 65535, not '70000'")]
    [InlineData("--port 8o", "--port takes a port number of 0 to 65535, not '8o'")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--fast", "unknown option '--fast'")]
    public void AWrongOptionIsNamed(string args, string error)
    {
        Assert.False(BrowserPlayOptions.TryParse(args.Split(' '), out _, out var reason));
        Assert.Equal(error, reason);
    }
}
