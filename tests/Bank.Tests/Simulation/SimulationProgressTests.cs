/*
 * Checks that SimulationProgress.ForConsole returns null when handed a StringWriter instead of the
 * console.
 */
using Bank.Simulation;

namespace Bank.Tests.Simulation;

public sealed class SimulationProgressTests
{
    [Fact]
    public void OutputThatIsNotTheConsoleGetsNoProgressLine() =>
        Assert.Null(SimulationProgress.ForConsole(new StringWriter(), 60, SimulateCommand.FramesPerSecond));
}
