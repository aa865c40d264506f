/*
 * Tests that one store token grants a consumable at most once. Start boots a scene with SystemA in
 * the Loading state and hands its player record to the test. One test closes and reopens the
 * preferences to act out a restart; the other follows a token from grant to consumption and then
 * tries an empty one.
 */
using Brannoc;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Monetisation;

public sealed class ConsumableGrantsTests : GameTest
{
    private PlayerData Start()
    {
        var scene = new TestScene();
        scene.State(EGamestate.Loading, typeof(SystemA));
        scene.Start(Engine);
        return Bootstrap.GetSystem<SystemA>().Player;
    }

    /// <summary>
    /// The store reports an unconsumed consumable again after a restart: the grant and its token reach the disk
    /// in one write before the store consumes, so the second report grants nothing.
    /// </summary>
    [Fact]
    public void AGrantIsOnDiskWithItsTokenAndAPurchaseReportedAgainAfterARestartIsNotGrantedTwice()
    {
        var player = Start();

        Assert.True(ConsumableGrants.TryGrant(player, "token-1", p => p.ItemData[0] += 5000));

        var onDisk = File.ReadAllText(Preferences.Store.FilePath);
        Assert.Contains("5000", onDisk);
        Assert.Contains("token-1", onDisk);
        var folder = Path.GetDirectoryName(Preferences.Store.FilePath)!;
        Preferences.Close();
        // Reopening the same folder and loading again builds the record from the file, so the
        // refusal below rests on saved data.
        Preferences.Open(folder);
        var restarted = PlayerDataInstaller.Load();
        var granted = 0;
        Assert.False(ConsumableGrants.TryGrant(restarted, "token-1", _ => granted++));
        Assert.True(ConsumableGrants.TryGrant(restarted, "token-2", _ => granted++));
        // The 5000 came back from the save, and granted is 1 because only token-2 ran its
        // callback.
        Assert.Equal((5000, 1), (restarted.ItemData[0], granted));
    }

    [Fact]
    public void AConsumedTokenIsForgottenAndAnEmptyOneNeverGrants()
    {
        var player = Start();
        ConsumableGrants.TryGrant(player, "token-1", _ => { });

        ConsumableGrants.OnConsumed(player, "token-1");

        Assert.Empty(player.GrantedPurchaseTokens);
        // The callback throws, so running it would fail the test even if the call still returned
        // false.
        Assert.False(ConsumableGrants.TryGrant(player, "", _ => throw new InvalidOperationException("granted")));
    }
}
