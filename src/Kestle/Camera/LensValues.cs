namespace Kestle;

/// <summary>The checks a lens value passes, shared by cameras and virtual cameras.</summary>
internal static class LensValues
{
    public static float OrthographicSize(float value) =>
        value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "An orthographic size must be above 0.");

    public static float FieldOfView(float value) =>
        value is > 0 and < 180 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A field of view lies between 0 and 180 degrees.");
}
