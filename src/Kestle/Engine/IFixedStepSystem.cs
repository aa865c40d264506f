namespace Kestle;

/// <summary>An engine subsystem run every fixed step, after the behaviours' fixed updates (physics).</summary>
public interface IFixedStepSystem
{
    void FixedStep();
}
