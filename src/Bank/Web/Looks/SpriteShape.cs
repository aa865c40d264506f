namespace Bank.Web.Looks;

/// <summary>How the page fills the rectangle of a picture it has no image for.</summary>
public enum SpriteShape
{
    Rectangle,
    Rounded,
    Circle,

    /// <summary>A circle's outline (a joystick's ring).</summary>
    Ring,
}
