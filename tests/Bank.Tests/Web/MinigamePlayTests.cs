using Bank.Tests.Web.Support;
using Brannoc;
using static Bank.Tests.Web.Support.MinigamePlay;
using static Bank.Tests.Web.Support.PageChecks;
using static Bank.Tests.Web.Support.ProgramRun;

namespace Bank.Tests.Web;

/// <summary>
/// A person plays the minigames in the machine's Chromium: the developer key launches one past its gates, the
/// curtain falls, the minigame is played with the mouse to its reward panel, "no thanks" cuts the reward, the claim
/// pays it and the curtain leads back to the floor.
/// </summary>
public sealed class MinigamePlayTests(BrowserFixture browser) : IClassFixture<BrowserFixture>
{
    [Fact]
    public async Task TheCollectionMinigameIsPlayedToItsRewardPanelAndBack()
    {
        await PlayAsync(browser, EGamestate.CollectionMinigame, async run =>
        {
            await WaitForLabelAsync(run.Page, run.Clock, "^Hold to fill the bag");
            // Holding on without a pause fills the first bag past its capacity, and it bursts.
            var viewport = run.Page.ViewportSize!;
            await run.Page.Mouse.MoveAsync(viewport.Width / 2f, viewport.Height * 0.6f);
            await run.Page.Mouse.DownAsync();
            await WaitForLabelAsync(run.Page, run.Clock, "^Well done!$", seconds: 30);
            await run.Page.Mouse.UpAsync();

            await TakeTheFifthAsync(run);
        });
    }

    [Fact]
    public async Task ThePrintingMachineIsDialledToItsGoalWithTheMouseAndPrints()
    {
        await PlayAsync(browser, EGamestate.PrintingMinigame, async run =>
        {
            var goal = await WaitForLabelAsync(run.Page, run.Clock, @"^Print [0-9]+\$$");
            var required = int.Parse(goal[6..^1], System.Globalization.CultureInfo.InvariantCulture);
            for (var i = 0; i < required; i++)
                await ClickWorldAsync(run, Button("Plus"));
            await ClickWorldAsync(run, Button("Minus"));
            await ClickWorldAsync(run, Button("Plus"));
            await ClickWorldAsync(run, Button("Print"));
            await WaitForLabelAsync(run.Page, run.Clock, "^Well done!$", seconds: 30);

            await TakeTheFifthAsync(run);
        });
    }

    [Fact]
    public async Task LoanFormsAreStampedBySwipingWithTheMouseUntilTheLastApplicantHasGone()
    {
        await PlayAsync(browser, EGamestate.LoansMinigame, async run =>
        {
            var viewport = run.Page.ViewportSize!;
            var (x, y) = (viewport.Width / 2f, viewport.Height * 0.6f);
            // Swipes while nobody waits at the desk are dropped: swipe now and then until the panel comes up.
            var right = true;
            await GameWait.UntilAsync(async () =>
            {
                var done = Texts(await StatusAsync(run.Address)).Contains("Well done!");
                if (!done)
                {
                    await run.Page.Mouse.MoveAsync(x, y);
                    await run.Page.Mouse.DownAsync();
                    await run.Page.Mouse.MoveAsync(right ? x + 150 : x - 150, y, new() { Steps = 4 });
                    await run.Page.Mouse.UpAsync();
                    right = !right;
                    await GameDelayAsync(run.Clock, 0.4);
                }
                return (done, await run.Clock());
            }, "the reward panel after the last applicant", 90);

            await TakeTheFifthAsync(run);
        });
    }

    /// <summary>The top of one of the printing machine's buttons.</summary>
    private static double[] Button(string name) => MinigameSets.Point("Printing", 0.07, name);
}
