/*
 * Checks that NotificationsStateText.Of writes, character for character, what JsonSerializer
 * writes with indentation for the same list.
 */
using System.Text.Json;
using Device.Plugins.Notifications;

namespace Device.Tests.Plugins.Notifications;

public class NotificationsStateTextTests
{
    /// <summary>
    /// The lists cover an empty array, characters JSON has to escape, a negative id, and a time
    /// with a +02:00 offset. Adding 1234 ticks to 999 ms gives a fraction of .9991234, so all seven
    /// digits must be written.
    /// </summary>
    public static TheoryData<ScheduledNotification[]> Lists() =>
    [
        [],
        [new(7, "channel_id", "Your bank \"misses\" you", "Come <back> & collect: 100% é ☃ \u0001", "icon_small", "", new DateTimeOffset(2025, 1, 1, 12, 0, 0, TimeSpan.Zero))],
        [
            new(1, "a", "", "", "s", "l", new DateTimeOffset(2026, 12, 20, 23, 59, 59, 999, TimeSpan.FromHours(2)).AddTicks(1234)),
            new(-3, "b\\c", "t", "x\ny", "s", "l", DateTimeOffset.FromUnixTimeMilliseconds(1_766_000_000_123)),
        ],
    ];

    [Theory]
    [MemberData(nameof(Lists))]
    public void TheStateTextIsWhatTheSerializerWritesForTheSameList(ScheduledNotification[] held)
    {
        var expected = JsonSerializer.Serialize(held.ToList(), new JsonSerializerOptions { WriteIndented = true });

        Assert.Equal(expected, NotificationsStateText.Of(held));
    }
}
