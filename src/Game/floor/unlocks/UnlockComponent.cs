using Brannoc;
using System.Globalization;
using Kestle;

/// <summary>
/// A bank's unlock point: a floor patch with a radial fill of the share paid, the stage's title and the money still
/// to pay. Raises <see cref="OnUnlockEnter"/> and <see cref="OnUnlockExit"/> when a collider enters or leaves its
/// trigger (the scene's layers let only the player reach it).
/// </summary>
public class UnlockComponent : TriggerZone<UnlockComponent>
{
    private static readonly Action<UnlockComponent, float> ShowStep = static (unlock, value) => unlock.ShowPaid((int)value);

    /// <summary>Radial fill: the share paid.</summary>
    public Image? fillerImage;

    public Text? titleText;

    /// <summary>The money still to pay.</summary>
    public Text? currencyText;

    /// <summary>Format with one place: the money still to pay.</summary>
    public string currencyFormat = "{0}";

    /// <summary>The paid amount shown now; it runs behind the payments while animating.</summary>
    public int smoothAmount;

    private int price;

    public static ClassEvent<UnlockComponent> OnUnlockEnter = new();

    public static ClassEvent<UnlockComponent> OnUnlockExit = new();

    /// <summary>
    /// Shows <paramref name="paid"/> of <paramref name="stagePrice"/>: at once when <paramref name="forced"/>, else
    /// counting there over 0.15 s; the fill follows.
    /// </summary>
    public void SetCurrencyText(int paid, int stagePrice, bool forced)
    {
        price = stagePrice;
        Tweening.Kill(this);
        if (forced)
            ShowPaid(paid);
        else
            Tweening.To(this, smoothAmount, paid, 0.15f, ShowStep);
        UpdateFiller(stagePrice > 0 ? (float)paid / stagePrice : 1f, forced);
    }

    /// <summary>Sets the fill to <paramref name="share"/> at once when <paramref name="forced"/>, else over 0.2 s.</summary>
    public void UpdateFiller(float share, bool forced)
    {
        if (fillerImage is null)
            return;
        Tweening.Kill(fillerImage);
        if (forced)
            fillerImage.FillAmount = share;
        else
            fillerImage.FillTo(share, 0.2f);
    }

    /// <summary>Shows <paramref name="key"/>'s text as the title, in the active language from now on.</summary>
    public void SetLocalizedTitleText(string key) => FloorTexts.Show(titleText, key);

    public void SetTitleText(string text)
    {
        if (titleText)
            titleText!.Value = text;
    }

    protected override ClassEvent<UnlockComponent> EnterEvent => OnUnlockEnter;

    protected override ClassEvent<UnlockComponent> ExitEvent => OnUnlockExit;

    private void ShowPaid(int paid)
    {
        smoothAmount = paid;
        if (currencyText)
            currencyText!.Value = string.Format(CultureInfo.InvariantCulture, currencyFormat, ((float)Math.Max(0, price - paid)).ConvertToBigNumberString());
    }
}
