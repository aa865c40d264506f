using Kestle;

/// <summary>
/// A fixed label of a screen (a button's "CLAIM", a panel's title): shows the text of <see cref="textKey"/> in its
/// object's <see cref="Text"/> from its first activation and keeps it in the active language until something else is
/// written into the label.
/// </summary>
public class FloorTextLabel : Behaviour
{
    /// <summary>Localization key of the label's text.</summary>
    public string textKey = "";

    protected override void Awake()
    {
        if (textKey.Length > 0)
            FloorTexts.Show(GetComponent<Text>(), textKey);
    }
}
