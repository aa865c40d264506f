namespace Kestle;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown by the fill amount of
/// <see cref="FillImage"/> and set by pressing or dragging across the slider while it is interactable.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler, ISliderValueTarget
{
    [SerializeField] private float minValue;
    [SerializeField] private float maxValue = 1f;
    [SerializeField] private float value;
    [SerializeField] private bool wholeNumbers;
    [SerializeField] private SliderDirection direction;
    [SerializeField] private Image? fillImage;

    /// <summary>Raised with the new value whenever it changes (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public UIEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Set(this.value, notify: true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, notify: true);
        }
    }

    /// <summary>The value, clamped to the range and rounded when <see cref="WholeNumbers"/>.</summary>
    public float Value
    {
        get => Clamp(value);
        set => Set(value, notify: true);
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, notify: true);
        }
    }

    public SliderDirection Direction
    {
        get => direction;
        set => direction = value;
    }

    /// <summary>The image whose fill amount shows the value's share of the range; may be null.</summary>
    public Image? FillImage
    {
        get => fillImage;
        set
        {
            fillImage = value;
            UpdateFill();
        }
    }

    /// <summary>The value as a share of the range, 0..1 (0 for an empty range).</summary>
    public float NormalizedValue
    {
        get => maxValue > minValue ? (Value - minValue) / (maxValue - minValue) : 0f;
        set => Value = minValue + (maxValue - minValue) * value;
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        eventData.UseDragThreshold = false;
        SetFromPointer(eventData);
    }

    void IDragHandler.OnDrag(PointerEventData eventData) => SetFromPointer(eventData);

    protected override void Start() => UpdateFill();

    private void SetFromPointer(PointerEventData eventData)
    {
        if (!IsInteractable() || !UIGeometry.TryScreenPointToLocal(RectTransform, eventData.Position, out var local))
            return;
        var share = RectTransform.Rect.NormalizedOf(local);
        var along = direction switch
        {
            SliderDirection.LeftToRight => share.X,
            SliderDirection.RightToLeft => 1f - share.X,
            SliderDirection.BottomToTop => share.Y,
            _ => 1f - share.Y,
        };
        NormalizedValue = Math.Clamp(along, 0f, 1f);
    }

    private void Set(float requested, bool notify)
    {
        var before = value;
        value = Clamp(requested);
        UpdateFill();
        if (notify && value != before)
            OnValueChanged.Invoke(value);
    }

    private float Clamp(float raw)
    {
        var low = Math.Min(minValue, maxValue);
        var high = Math.Max(minValue, maxValue);
        var clamped = float.IsNaN(raw) ? low : Math.Clamp(raw, low, high);
        return wholeNumbers ? MathF.Round(clamped) : clamped;
    }

    private void UpdateFill()
    {
        if (fillImage != null)
            fillImage.FillAmount = NormalizedValue;
    }
}
