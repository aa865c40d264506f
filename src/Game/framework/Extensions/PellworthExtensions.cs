using System.Numerics;
using Kestle;

namespace Brannoc;

/// <summary>Small conveniences: a random value of a range, a reference found when unset, enumeration names.</summary>
public static class PellworthExtensions
{
    /// <summary>A uniform random value between the pair's two values (both included, either order).</summary>
    public static float FromMinMax(this Vector2 minMax) => GameRandom.Range(minMax.X, minMax.Y);

    /// <summary><paramref name="field"/> when it is set (and alive), else the first live scene object of its type.</summary>
    public static T? FindOrUse<T>(this T? field) where T : EngineObject =>
#pragma warning disable RS0030 // a scene-wide find, for references set up at initialization
        field ? field : EngineObject.FindFirstObjectByType<T>();
#pragma warning restore RS0030

    public static string GetName<T>(this T value) where T : struct, Enum => Enum.GetName(value) ?? value.ToString();

    public static string[] GetNames<T>(this IEnumerable<T> values) where T : struct, Enum
    {
        ArgumentNullException.ThrowIfNull(values);
        return [.. values.Select(value => value.GetName())];
    }
}
