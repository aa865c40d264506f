/*
 * Checks how many seconds the first session waits for a deep link, by calling DeepLinkWait
 * directly with hand-made settings and no running facade.
 */
using Tavrin.Serialization.PropertyList;
using Velmora.Ostrel;

namespace Sdk.Tests.Facade;

public sealed class DeepLinkWaitTests
{
    /// <summary>
    /// The switch must be exactly "TRUE" and the session the first, or the wait is 0. A missing or
    /// unreadable time, such as "2,5" with its comma, gives 6.
    /// </summary>
    [Theory]
    [InlineData(true, "TRUE", "2.5", null, 2.5f)]
    [InlineData(true, "TRUE", "abc", null, 6f)]
    [InlineData(true, "TRUE", "2,5", null, 6f)]
    [InlineData(true, "TRUE", null, "4", 4f)]
    [InlineData(true, "TRUE", "3", "4", 3f)]
    [InlineData(true, "TRUE", null, null, 6f)]
    [InlineData(true, "true", "3", null, 0f)]
    [InlineData(false, "TRUE", "3", null, 0f)]
    public void TheWaitFollowsTheFirstSessionAndItsSettings(bool firstSession, string waitForDeepLink, string? waitTime, string? misspelledWaitTime, float seconds)
    {
        var settings = new PropertyListDictionary { ["wait_for_deeplink"] = waitForDeepLink };
        if (waitTime is not null)
            settings["deeplink_wait_time"] = waitTime;
        // The misspelled key is read too, but the correct one wins: "3" and "4" together give 3.
        if (misspelledWaitTime is not null)
            settings["deepling_wait_time"] = misspelledWaitTime;

        Assert.Equal(seconds, DeepLinkWait.Seconds(firstSession, settings));
    }
}
