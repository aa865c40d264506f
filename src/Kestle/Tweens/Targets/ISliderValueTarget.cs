namespace Kestle;

/// <summary>Something with a value between a minimum and a maximum, as a slider is; value tweens act on it.</summary>
public interface ISliderValueTarget
{
    float Value { get; set; }
}
