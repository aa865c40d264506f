using Kestle.Tests.TestSupport;

namespace Kestle.Tests.Preferences;

public sealed class PreferencesTests : IDisposable
{
    private readonly TemporaryFolder folder = new();

    public void Dispose()
    {
        Kestle.Preferences.Close();
        folder.Dispose();
    }

    [Fact]
    public void UsingPreferencesBeforeOpeningThemSaysWhatToDo()
    {
        var error = Assert.Throws<InvalidOperationException>(() => Kestle.Preferences.GetInt("a"));
        Assert.Contains("Preferences.Open", error.Message);
    }

    [Fact]
    public void TheFacadeForwardsToTheOpenStoreAndClosingSavesIt()
    {
        var store = Kestle.Preferences.Open(folder.Path);
        Kestle.Preferences.SetInt("event_game_first_launch_tracked", 1);
        Assert.Equal(1, store.GetInt("event_game_first_launch_tracked"));

        Kestle.Preferences.Close();
        Assert.False(Kestle.Preferences.IsOpen);
        Kestle.Preferences.SaveIfOpen();

        Kestle.Preferences.Open(folder.Path);
        Assert.Equal(1, Kestle.Preferences.GetInt("event_game_first_launch_tracked"));
    }
}
