using Kestle;

/// <summary>
/// One counter on screen: an icon and a label that shows the amount with thousands grouped and a dollar sign. A
/// tweened change counts the label up (or down) over 0.8 s and punches the panel.
/// </summary>
public class ItemPanelUI : Behaviour
{
    /// <summary>Length of a count-up, in seconds.</summary>
    public const float CountDuration = 0.8f;

    private static readonly Action<ItemPanelUI, float> ShowStep = static (panel, value) => panel.Show((int)value);

    public Image? labelIcon;

    public Text? labelText;

    /// <summary>The value the label shows now; it runs behind the counter during a count-up.</summary>
    public int amount;

    // The running count-up: a newer one starts where the label is and writes after it on every frame until both
    // end, so the older one is stopped rather than left writing values nobody sees.
    private Tween countUp;

    /// <summary>The longest label text: a grouped <see cref="int.MinValue"/> and the dollar sign.</summary>
    private const int MaxLabelLength = 16;

    /// <summary>The label text of <paramref name="value"/>: "{0:0,0}" (at least two digits) then "$".</summary>
    public static string FormatAmount(int value)
    {
        Span<char> label = stackalloc char[MaxLabelLength];
        return new string(label[..FormatAmount(value, label)]);
    }

    /// <summary>Writes the label text of <paramref name="value"/> into <paramref name="label"/>; returns its length.</summary>
    /// <remarks>Written digit by digit: a count-up formats a new value every frame, and the general number formatter
    /// parses its pattern each time.</remarks>
    public static int FormatAmount(int value, Span<char> label)
    {
        var magnitude = value < 0 ? (uint)-(long)value : (uint)value;
        Span<char> reversed = stackalloc char[MaxLabelLength];
        var length = 0;
        var digits = 0;
        do
        {
            if (digits > 0 && digits % 3 == 0)
                reversed[length++] = ',';
            reversed[length++] = (char)('0' + magnitude % 10);
            magnitude /= 10;
            digits++;
        }
        while (magnitude != 0 || digits < 2);
        var written = 0;
        if (value < 0)
            label[written++] = '-';
        while (length > 0)
            label[written++] = reversed[--length];
        label[written] = '$';
        return written + 1;
    }

    /// <summary>Shows <paramref name="newAmount"/> at once, or counts the label to it and punches the panel.</summary>
    public void SetAmount(int newAmount, bool isTweening)
    {
        if (!isTweening)
        {
            Show(newAmount);
            return;
        }
        countUp.Kill();
        countUp = Tweening.To(this, amount, newAmount, CountDuration, ShowStep).SetEase(Ease.OutQuad);
        Tweening.Rewind(Transform);
        Tweening.Kill(Transform);
        // The punch only scales the panel, which holds no raycast target: a headless run leaves it out.
        if (!Engine.Current.IsHeadless)
            Transform.PunchScale(0.075f, 0.4f, 4, 1f);
    }

    /// <summary>Shows <paramref name="text"/> without changing <see cref="amount"/> (the panel's first "0$").</summary>
    public void SetLabel(string text)
    {
        if (labelText)
            labelText!.Value = text;
    }

    // Runs every frame of a count-up: the label takes the characters into its own buffer.
    private void Show(int value)
    {
        amount = value;
        if (!labelText)
            return;
        Span<char> label = stackalloc char[MaxLabelLength];
        labelText!.SetCharacters(label[..FormatAmount(value, label)]);
    }
}
