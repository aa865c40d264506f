namespace Kestle;

/// <summary>An engine subsystem run once per frame at its <see cref="FrameStage"/> (tweens, navigation, rendering).</summary>
public interface IFrameSystem
{
    void FrameUpdate();
}
