using System.Numerics;
using Kestle;

/// <summary>
/// The minigames' pointer: a finger that went down this frame, else the first finger held, else the mouse's primary
/// button. A second finger's press is taken where that finger is, not where the first one rests.
/// </summary>
public static class MinigamePointer
{
    /// <summary>A finger began or the primary button went down this frame.</summary>
    public static bool WentDown()
    {
        for (var i = 0; i < Input.TouchCount; i++)
        {
            if (Input.GetTouch(i).Phase == TouchPhase.Began)
                return true;
        }
        return Input.GetMouseButtonDown(0);
    }

    /// <summary>A finger ended or the primary button went up this frame.</summary>
    public static bool WentUp()
    {
        for (var i = 0; i < Input.TouchCount; i++)
        {
            if (Input.GetTouch(i).IsEnding)
                return true;
        }
        return Input.GetMouseButtonUp(0);
    }

    /// <summary>A finger ended or the primary button went up this frame, and where.</summary>
    public static bool WentUp(out Vector2 position)
    {
        for (var i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.IsEnding)
            {
                position = touch.Position;
                return true;
            }
        }
        position = Input.MousePosition;
        return Input.GetMouseButtonUp(0);
    }

    /// <summary>At least one finger is on the screen, or the primary button is held.</summary>
    public static bool IsHeld() => Input.TouchCount > 0 || Input.GetMouseButton(0);

    /// <summary>
    /// Where the pointer is, in screen pixels: a finger that went down this frame, else the first finger held, else
    /// the mouse.
    /// </summary>
    public static Vector2 Position()
    {
        for (var i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.Phase == TouchPhase.Began)
                return touch.Position;
        }
        return Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.MousePosition;
    }

    /// <summary>The collider under the pointer as seen through <paramref name="camera"/>, or null.</summary>
    public static Collider? Hit(Camera? camera)
    {
        if (!camera)
            return null;
        var ray = camera!.ScreenPointToRay(Position());
        return Physics.Raycast(ray, out var hit) ? hit.Collider : null;
    }
}
