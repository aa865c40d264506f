/*
 * Each call first checks that the animator is live and has a parameter of that name, and otherwise
 * does nothing or returns a default, so callers can pass the result of a failed component lookup
 * unchecked.
 */
using Kestle;

/// <summary>Writes the robbery's animator values only where a model has them, so a plain model stays quiet.</summary>
public static class CastAnimator
{
    public static void SetBool(Animator? animator, string name, bool value)
    {
        if (animator && animator!.HasParameter(name))
            animator.SetBool(name, value);
    }

    /// <summary>
    /// False covers three cases: no live animator, no such parameter, or a flag that is off.
    /// </summary>
    public static bool GetBool(Animator? animator, string name) =>
        animator && animator!.HasParameter(name) && animator.GetBool(name);

    public static void SetTrigger(Animator? animator, string name)
    {
        if (animator && animator!.HasParameter(name))
            animator.SetTrigger(name);
    }

    public static void SetInteger(Animator? animator, string name, int value)
    {
        if (animator && animator!.HasParameter(name))
            animator.SetInteger(name, value);
    }

    /// <summary>
    /// A missing animator or parameter reads as 0, the same as a stored 0.
    /// </summary>
    public static float GetFloat(Animator? animator, string name) =>
        animator && animator!.HasParameter(name) ? animator.GetFloat(name) : 0f;

    public static void SetFloat(Animator? animator, string name, float value)
    {
        if (animator && animator!.HasParameter(name))
            animator.SetFloat(name, value);
    }
}
