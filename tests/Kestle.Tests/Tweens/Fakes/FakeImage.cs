namespace Kestle.Tests.Tweens.Fakes;

/// <summary>An image reduced to its colour and fill.</summary>
public sealed class FakeImage : Component, IColorTarget, IFillTarget
{
    public Color Color { get; set; } = Color.White;

    public float FillAmount { get; set; }
}
