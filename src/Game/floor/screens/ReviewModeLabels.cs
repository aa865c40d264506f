using System.Collections;
using Kestle;

/// <summary>Hands a screen's review-mode labels to the monetisation hub shortly after the screen is set up.</summary>
public static class ReviewModeLabels
{
    /// <summary>Seconds after set-up at which the labels are registered.</summary>
    public const float Delay = 0.1f;

    /// <summary>A routine that waits <see cref="Delay"/> and registers the labels that are set.</summary>
    public static IEnumerator Register(Transform? first, Transform? second = null)
    {
        yield return new WaitForSeconds(Delay);
        if (SdkSystem.i is not { } sdk)
            yield break;
        if (first)
            sdk.AddVideoText(first!);
        if (second)
            sdk.AddVideoText(second!);
    }
}
