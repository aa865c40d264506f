namespace Kestle;

/// <summary>A stored preference: an int, a float or a text, each kind kept apart.</summary>
internal readonly record struct PreferenceValue(PreferenceValue.Kinds Kind, int Int, float Float, string? Text)
{
    public enum Kinds
    {
        Int,
        Float,
        String,
    }

    public static PreferenceValue Of(int value) => new(Kinds.Int, value, 0, null);

    public static PreferenceValue Of(float value) => new(Kinds.Float, 0, value, null);

    public static PreferenceValue Of(string value) => new(Kinds.String, 0, 0, value);
}
