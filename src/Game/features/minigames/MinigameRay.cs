using System.Numerics;
using Kestle;

/// <summary>Rays of the minigames from their own cameras through a screen point, past trigger colliders.</summary>
public static class MinigameRay
{
    /// <summary>The nearest solid collider under <paramref name="screenPoint"/> as seen through <paramref name="camera"/>.</summary>
    public static bool Cast(Camera? camera, Vector2 screenPoint, out RaycastHit hit)
    {
        if (!camera)
        {
            hit = default;
            return false;
        }
        return Physics.Raycast(camera!.ScreenPointToRay(screenPoint), out hit, float.PositiveInfinity, Physics.AllLayers, QueryTriggerInteraction.Ignore);
    }
}
