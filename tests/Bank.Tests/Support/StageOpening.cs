using Brannoc;
using Kestle;

namespace Bank.Tests.Support;

/// <summary>Opens the loaded bank's stages up to one, as paying for each would, through the unlock system's debug stage.</summary>
public static class StageOpening
{
    public static void Open(Engine engine, int stage)
    {
        var unlocks = Bootstrap.GetSystem<UnlockSystem>();
        unlocks.debugStage = stage;
        unlocks.DebugStage();
        engine.StepFrames(2);
    }
}
