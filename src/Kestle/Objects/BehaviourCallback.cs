/*
 * Names the moments in a behaviour's life at which it can be called.
 */
namespace Kestle;

internal enum BehaviourCallback
{
    Awake,
    OnEnable,
    Start,
    FixedUpdate,
    Update,
    LateUpdate,
    OnDisable,
    OnDestroy,
    Pause,
    Focus,
    Quit,
}
