/*
 * Checks that records saved under a key come back through the preference store as JSON text, that
 * a missing key yields the caller's own object, and that a UTC time survives PackedDateTime's text
 * form.
 */
using Brannoc;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Framework.Data;

public sealed class SaveExtensionTests : GameTest
{
    [Fact]
    public void RecordsRoundTripThroughThePreferenceStore()
    {
        SaveExtension.Save(new BoostData { Activations = 3 }, "boost");

        Assert.Equal("{\"Activations\":3}", Preferences.GetString("boost"));
        Assert.Equal(3, SaveExtension.Load("boost", new BoostData()).Activations);
        // The stored 3 beats the passed 9, so saved values overwrite those of the given object.
        Assert.Equal(3, SaveExtension.Override("boost", new BoostData { Activations = 9 }).Activations);
    }

    [Fact]
    public void AMissingKeyLeavesTheGivenRecords()
    {
        var fallback = new BoostData { Activations = 7 };

        Assert.Same(fallback, SaveExtension.Load("none", fallback));
        Assert.Equal(7, SaveExtension.Override("none", fallback).Activations);
    }

    [Fact]
    public void PackedTextsOfOtherKindsReadBack()
    {
        var utc = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        Assert.True(PackedDateTime.TryParse(PackedDateTime.ToText(utc), out var back));
        Assert.Equal(utc, back);
        // DateTime equality ignores Kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, back.Kind);
        Assert.False(PackedDateTime.TryParse("soon", out _));
    }
}
