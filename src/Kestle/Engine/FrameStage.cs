namespace Kestle;

/// <summary>Where in the frame an <see cref="IFrameSystem"/> runs.</summary>
public enum FrameStage
{
    /// <summary>After the updates, routines and the main-thread drain; before late updates.</summary>
    AfterUpdate,

    /// <summary>After late updates; before end-of-frame routines and destruction.</summary>
    AfterLateUpdate,

    /// <summary>At the start of the frame, right after the clock is read and before fixed steps (input).</summary>
    FrameStart,
}
