/*
 * Supplies the volume accessors through which a float tween reads and drives an audio source.
 */
namespace Kestle;

internal sealed class VolumePlugin : FloatPropertyPlugin
{
    public static readonly VolumePlugin Instance = new();

    /// <summary>
    /// The cast throws if the target is another type.
    /// </summary>
    protected override float Read(object target) => ((AudioSource)target).Volume;

    protected override void Write(object target, float value) => ((AudioSource)target).Volume = value;
}
