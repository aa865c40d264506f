namespace Kestle;

/// <summary>
/// A 2D physics shape. The stand-in simulates no 2D physics: contacts of 2D shapes are delivered through
/// <see cref="ContactEvents"/>.
/// </summary>
public class Collider2D : Component
{
    public bool isTrigger;
}
