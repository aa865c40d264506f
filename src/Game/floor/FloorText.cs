/// <summary>
/// One text of the floor in the active language, shared by everything that shows its key. <see cref="FloorTexts"/>
/// keeps it current: when the localization service starts and on every language change. Main thread.
/// </summary>
public sealed class FloorText
{
    internal FloorText(string key)
    {
        Key = key;
        Logical = key;
        Value = key;
    }

    /// <summary>The localization key.</summary>
    public string Key { get; }

    /// <summary>
    /// What a label shows: the translation, in visual order for a right-to-left language (shaped and reordered as the
    /// localization service lays such text out); the key itself while no language is active.
    /// </summary>
    public string Value { get; private set; }

    /// <summary>The translation in reading order, for composing it with other texts before the layout.</summary>
    internal string Logical { get; private set; }

    internal void Set(string logical, string value)
    {
        Logical = logical;
        Value = value;
    }

    public override string ToString() => Value;
}
