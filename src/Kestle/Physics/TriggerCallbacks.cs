namespace Kestle;

/// <summary>The trigger callbacks, as flags of what a behaviour class overrides and as the phase of one contact event.</summary>
[Flags]
internal enum TriggerCallbacks : byte
{
    None = 0,
    Enter = 1,
    Stay = 2,
    Exit = 4,
}
