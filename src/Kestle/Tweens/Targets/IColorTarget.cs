namespace Kestle;

/// <summary>Something drawn in a colour (images, labels, sprites, renderers); colour tweens and fades act on it.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
