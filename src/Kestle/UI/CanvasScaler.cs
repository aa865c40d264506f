using System.Numerics;

namespace Kestle;

/// <summary>
/// Sizes the screen-space <see cref="Canvas"/> on its object: designs made for <see cref="ReferenceResolution"/>
/// keep their look on other screens.
/// </summary>
/// <remarks>
/// With <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the scale blends, on a logarithmic scale, the width ratio
/// (<see cref="MatchWidthOrHeight"/> 0) and the height ratio (1) of the screen to the reference; the defaults are
/// a 1080 x 1920 portrait reference matched half-way.
/// </remarks>
public sealed class CanvasScaler : Behaviour
{
    [SerializeField] private CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    [SerializeField] private Vector2 referenceResolution = new(1080f, 1920f);
    [SerializeField] private float matchWidthOrHeight = 0.5f;
    [SerializeField] private float scaleFactor = 1f;

    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set
        {
            scaleMode = value;
            Refit();
        }
    }

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (!(value.X > 0 && value.Y > 0))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A reference resolution needs a width and a height above 0.");
            referenceResolution = value;
            Refit();
        }
    }

    /// <summary>0 matches the width, 1 the height; clamped to 0..1.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set
        {
            matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
            Refit();
        }
    }

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set
        {
            if (!(value > 0))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A scale factor must be above 0.");
            scaleFactor = value;
            Refit();
        }
    }

    /// <summary>Pixels per canvas unit on a screen of that size.</summary>
    public float ScaleFor(int width, int height)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize)
            return scaleFactor;
        var byWidth = MathF.Log2(width / referenceResolution.X);
        var byHeight = MathF.Log2(height / referenceResolution.Y);
        return MathF.Pow(2f, byWidth + (byHeight - byWidth) * Math.Clamp(matchWidthOrHeight, 0f, 1f));
    }

    /// <summary>A scaler added to a canvas that is already enabled fits it at once.</summary>
    protected override void OnEnable() => Refit();

    private void Refit() => GetComponent<Canvas>()?.Fit();
}
