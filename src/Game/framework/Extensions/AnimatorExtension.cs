using Kestle;

public static class AnimatorExtension
{
    /// <summary>True when the animator has a parameter named exactly <paramref name="name"/>.</summary>
    public static bool HasParameter(this Animator animator, string name)
    {
        ArgumentNullException.ThrowIfNull(animator);
        return animator.HasParameter(name);
    }
}
