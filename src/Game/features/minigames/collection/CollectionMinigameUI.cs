using Brannoc;
using Kestle;

/// <summary>The collection minigame's screen: the goal banner and the gauge of the bag being filled.</summary>
public sealed class CollectionMinigameUI : UIScreen
{
    public Slider? currentBagCapacity;
    public Transform? purposeTransform;
    public Image? fillBar;

    /// <summary>The colour of an empty gauge.</summary>
    public Color normalZone = new(0.3f, 0.85f, 0.35f, 1f);

    private Color currentColor;

    public void ShowPurpose() => MinigameBanner.Show(purposeTransform);

    public void HidePurpose() => MinigameBanner.Hide(purposeTransform);

    public void EnabledCapacitySlider()
    {
        if (currentBagCapacity)
            currentBagCapacity!.GameObject.SetActive(true);
    }

    /// <summary>The gauge counts up to the bag's capacity, empty and in the normal colour.</summary>
    public void SetBagCapacitySlider(int maximumCapacity)
    {
        currentColor = normalZone;
        if (fillBar)
            fillBar!.Color = normalZone;
        if (!currentBagCapacity)
            return;
        Tweening.Kill(currentBagCapacity!);
        currentBagCapacity!.MaxValue = maximumCapacity;
        currentBagCapacity.Value = 0f;
    }

    /// <summary>The gauge moves to the fill count and its colour towards red as the bag fills.</summary>
    public void UpdateBagCapacitySlider(int maximumCapacity, int currentCapacity)
    {
        var ratio = maximumCapacity > 0 ? (float)currentCapacity / maximumCapacity : 1f;
        var red = ratio * normalZone.G;
        currentColor = new Color(red, 1f - red, currentColor.B, currentColor.A);
        if (fillBar)
            fillBar!.ColorTo(currentColor, 0.5f);
        if (currentBagCapacity)
            currentBagCapacity!.ValueTo(currentCapacity, 0.5f);
    }

    public void FailSliderScaling()
    {
        if (currentBagCapacity)
            currentBagCapacity!.Transform.PunchScale(new System.Numerics.Vector3(0.1f, 0.1f, 1f), 3f, 1, 1f);
    }

    public void ResetSlider()
    {
        if (currentBagCapacity)
            currentBagCapacity!.ValueTo(0f, 1f);
        if (fillBar)
            fillBar!.ColorTo(normalZone, 1f);
        currentColor = normalZone;
    }

    /// <summary>The gauge's fill count and capacity as the player sees them.</summary>
    public (float Value, float Maximum) Gauge() =>
        currentBagCapacity ? (currentBagCapacity!.Value, currentBagCapacity.MaxValue) : (0f, 0f);
}
