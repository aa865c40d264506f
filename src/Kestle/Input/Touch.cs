using System.Numerics;

namespace Kestle;

/// <summary>One finger on the screen as seen in the current frame; positions are screen pixels from the lower-left corner.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition)
{
    /// <summary>True in the frame the touch ended or was cancelled.</summary>
    public bool IsEnding => Phase is TouchPhase.Ended or TouchPhase.Canceled;
}
