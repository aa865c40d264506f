using Bank.Tests.Web.Support;
using Brannoc;
using static Bank.Tests.Web.Support.MinigamePlay;
using static Bank.Tests.Web.Support.PageChecks;
using static Bank.Tests.Web.Support.ProgramRun;

namespace Bank.Tests.Web;

/// <summary>
/// A person plays the robbery minigame in the machine's Chromium: the developer keys launch it, the mouse taps the
/// alarm buttons in turn (taps while the bandit watches do nothing) until the alarm sounds and the reward panel comes
/// up, and "no thanks" and the claim lead back to the floor.
/// </summary>
public sealed class RobberyMinigamePlayTests(BrowserFixture browser) : IClassFixture<BrowserFixture>
{
    [Fact]
    public async Task TheAlarmButtonsAreTappedWithTheMouseUntilTheGuardComesAndTheRewardIsPaid()
    {
        await PlayAsync(browser, EGamestate.RobberyMinigame, async run =>
        {
            await WaitForLabelAsync(run.Page, run.Clock, "^Press the alarm buttons");

            var buttons = new[] { ButtonPoint(1), ButtonPoint(2), ButtonPoint(3) };
            var next = 0;
            await GameWait.UntilAsync(async () =>
            {
                var done = Texts(await StatusAsync(run.Address)).Contains("Well done!");
                if (!done)
                {
                    var at = await ProjectAsync(run.Page, buttons[next]);
                    await run.Page.Mouse.ClickAsync(at[0], at[1]);
                    next = (next + 1) % buttons.Length;
                    await GameDelayAsync(run.Clock, 0.25);
                }
                return (done, await run.Clock());
            }, "the reward panel after the alarm", 90);

            await TakeTheFifthAsync(run);
        });
    }

    /// <summary>The top of an alarm button, read from the content that places the hall and the button.</summary>
    private static double[] ButtonPoint(int number) => MinigameSets.Point("Robbery", 0.15, "Button " + number);
}
