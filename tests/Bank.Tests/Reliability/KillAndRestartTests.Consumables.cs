using System.Text.Json;
using static Bank.Tests.Web.Support.ProgramRun;

namespace Bank.Tests.Reliability;

/// <summary>
/// A consumable (the shop's smallest money pack) bought and the program killed within 0.8 s of the purchase sheet's
/// confirmation, again and again on one data folder: after each restart its money is granted once, never twice, and
/// never lost once the store reported the purchase a second before the kill.
/// </summary>
public sealed partial class KillAndRestartTests
{
    private const string Pack = "moneyPack1";

    /// <summary>The money the pack pays (the game's income modifiers stay at 1 in an untouched first bank).</summary>
    private const double PackMoney = 50_000;

    [Fact]
    public async Task AConsumableBoughtRightBeforeAKillIsGrantedOnceAfterTheRestart()
    {
        var rounds = Math.Max(3, Setting("BANK_KILLS", ShortFormKills) / 10);
        var random = new Random(Setting("BANK_KILL_SEED", 1));
        var data = Directory.CreateTempSubdirectory("bank-consumable-kills-");
        try
        {
            var (money, _) = await BuyAndKillAsync(data.FullName, random, buy: false);
            for (var round = 0; round < rounds; round++)
            {
                var (_, reportedBeforeKill) = await BuyAndKillAsync(data.FullName, random, buy: true);
                var (after, _) = await BuyAndKillAsync(data.FullName, random, buy: false);
                var grants = (after - money) / PackMoney;
                output.WriteLine($"round {round + 1}: money {money} -> {after} ({grants:0.00} packs), reported {reportedBeforeKill:0.00} s before the kill");
                Assert.True(grants < 1.5, $"round {round + 1}: the pack was granted {grants:0.00} times (money {money} -> {after})");
                Assert.True(grants > -0.5, $"round {round + 1}: money was lost ({money} -> {after})");
                if (reportedBeforeKill >= SavedWithin.TotalSeconds)
                    Assert.True(grants > 0.5, $"round {round + 1}: the pack, reported bought {reportedBeforeKill:0.00} s before the kill, was not granted");
                money = after;
                AssertNothingSetAside(data.FullName, $"after round {round + 1}");
            }
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Starts the program and waits until it plays with its store ready and what the store redelivers at start has
    /// been granted; returns the money then. With <paramref name="buy"/> it then buys the pack and is killed within
    /// 0.8 s of the confirmation, and also returns how long before the kill the store reported the purchase (-1:
    /// not reported); without, it is killed at once.
    /// </summary>
    private static async Task<(double Money, double ReportedBeforeKill)> BuyAndKillAsync(string folder, Random random, bool buy)
    {
        using var program = Start(folder, out var address, "--dev");
        var reportedAt = DateTime.MaxValue;
        try
        {
            using var socket = await PageSocket.ConnectAsync(address);
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            var settledAt = DateTime.MaxValue;
            var asked = false;
            DateTime? confirmed = null;
            var killAfter = TimeSpan.FromSeconds(random.NextDouble() * 0.8);
            while (DateTime.UtcNow < deadline)
            {
                if (await socket.NextAsync(TimeSpan.FromMilliseconds(100)) is { } m && m.GetProperty("type").GetString() is { } type)
                {
                    if (type == "dialog" && m.GetProperty("buttons").GetArrayLength() == 1)
                        await AnswerAsync(socket, m.GetProperty("id").GetInt32(), 0);
                    else if (type == "dialog" && asked && confirmed is null)
                    {
                        await AnswerAsync(socket, m.GetProperty("id").GetInt32(), 1);
                        confirmed = DateTime.UtcNow;
                    }
                    else if (type == "store" && m.GetProperty("ready").GetBoolean())
                    {
                        if (settledAt == DateTime.MaxValue)
                            settledAt = DateTime.UtcNow + TimeSpan.FromSeconds(3);
                        if (asked && reportedAt == DateTime.MaxValue && Bought(m) > 0)
                            reportedAt = DateTime.UtcNow;
                    }
                }
                if (confirmed is { } at && DateTime.UtcNow - at > killAfter)
                    return (double.NaN, reportedAt == DateTime.MaxValue ? -1 : (DateTime.UtcNow - reportedAt).TotalSeconds);
                if (asked || DateTime.UtcNow < settledAt || (await StatusAsync(address)).GetProperty("state").GetString() != "Gameplay")
                    continue;
                var money = (await StatusAsync(address)).GetProperty("money").GetDouble();
                if (!buy)
                    return (money, -1);
                asked = true;
                await socket.SendAsync($$"""{"type":"purchase","product":"{{Pack}}"}""");
            }
            throw new TimeoutException($"The program did not {(buy ? "confirm the pack's purchase" : "reach play with its store ready")} in 60 s.");
        }
        finally
        {
            program.Kill(entireProcessTree: true);
            await program.WaitForExitAsync();
        }
    }

    /// <summary>The pack's purchases the store reported succeeded in this run.</summary>
    private static int Bought(JsonElement store) =>
        store.GetProperty("reports").EnumerateArray().Count(r => r.GetProperty("product").GetString() == Pack && r.GetProperty("state").GetString() == "Succeeded");
}
