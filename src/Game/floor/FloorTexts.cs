using Brannoc;
using System.Globalization;
using Kestle;
using Tavrin;
using Tavrin.Localization;
using Tavrin.Utilities;

/// <summary>
/// The floor's localized texts, kept in the active language: one shared <see cref="FloorText"/> per key, and labels
/// that go on showing a text (<see cref="Show(Text, FloorText)"/>) until something else is written into them. Both
/// follow the localization service from its start and through every language change; until it has an active
/// language a text is its key (as the service answers for a key without a translation). Main thread.
/// </summary>
/// <remarks>
/// Texts are reloaded only when the language changes, so showing a plain text allocates nothing. A right-to-left
/// text is handed to labels in visual order (<see cref="ILocalizationService.ApplyBiDi(string)"/>): the screen
/// draws it as given. While a right-to-left language is active a label's left or right alignment is mirrored (a
/// title the designer put at the left starts at the right); the designer's alignment comes back with a
/// left-to-right language and when the label no longer shows its text.
/// </remarks>
public static class FloorTexts
{
    private const int FirstPruneAt = 64;

    private static readonly Dictionary<string, FloorText> texts = new(StringComparer.Ordinal);
    private static readonly Dictionary<Text, Binding> labels = new(ReferenceEqualityComparer.Instance);
    private static readonly List<Text> released = [];
    private static readonly Action<ILanguage?> languageChanged = _ => Refresh();
    private static readonly Action containerStarted = OnContainerStarted;
    private static ILocalizationService? service;
    private static bool waitingForContainer;
    private static int pruneAt = FirstPruneAt;

    /// <summary>Raised after every text and label took a new language (data that copies texts reads them again here).</summary>
    public static ClassEvent Changed = new();

    /// <summary>The shared text of <paramref name="key"/>.</summary>
    public static FloorText Of(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Attach();
        if (!texts.TryGetValue(key, out var text))
        {
            text = new FloorText(key);
            Load(text);
            texts.Add(key, text);
        }
        return text;
    }

    /// <summary>What a label shows for <paramref name="key"/> now; a label given it with <see cref="Show(Text, string)"/> also follows later changes.</summary>
    public static string Get(string key) => Of(key).Value;

    /// <summary>Shows <paramref name="key"/>'s text in <paramref name="label"/> and keeps it in the active language; nothing without a label.</summary>
    public static void Show(Text? label, string key) => Show(label, Of(key));

    /// <inheritdoc cref="Show(Text, string)"/>
    public static void Show(Text? label, FloorText text) => Bind(label, text, null, null);

    /// <summary>Shows <paramref name="text"/> followed by <paramref name="suffix"/> (a number, say) as one text.</summary>
    public static void Show(Text? label, FloorText text, string suffix) => Bind(label, text, null, suffix);

    /// <summary>Shows <paramref name="format"/> ("Upgrade {0}") with <paramref name="argument"/>'s text in its place.</summary>
    public static void ShowFormat(Text? label, FloorText format, FloorText argument) => Bind(label, format, argument, null);

    /// <summary>Shows <paramref name="format"/> ("{0} > {1}") with two values (figures, say) in its places.</summary>
    public static void ShowFormat(Text? label, FloorText format, string first, string second)
    {
        ArgumentNullException.ThrowIfNull(first);
        ArgumentNullException.ThrowIfNull(second);
        Bind(label, format, null, null, first, second);
    }

    /// <summary>The text as a label shows it: in visual order when it holds right-to-left script, else as it is.</summary>
    public static string Layout(string text)
    {
        Attach();
        return service is not null && TextUtility.IsAnyCharacterRightToLeft(text) ? service.ApplyBiDi(text) : text;
    }

    /// <summary>Forgets the texts, labels and the service, as at the program's start. For sessions and tests.</summary>
    public static void ResetStatics()
    {
        if (service is not null)
            service.LanguageChanged -= languageChanged;
        service = null;
        GameServices.Current.Started.Remove(containerStarted);
        waitingForContainer = false;
        texts.Clear();
        labels.Clear();
        pruneAt = FirstPruneAt;
    }

    /// <summary>
    /// Follows the container's localization service. The scene wakes before the container sets its services up, so
    /// until there is one the container's start is awaited; a service that replaced another is followed instead.
    /// </summary>
    private static void Attach()
    {
        var current = GameServices.Current.Texts;
        if (ReferenceEquals(current, service))
        {
            if (current is null && !waitingForContainer)
            {
                waitingForContainer = true;
                GameServices.Current.Started.Add(containerStarted);
            }
            return;
        }
        if (service is not null)
            service.LanguageChanged -= languageChanged;
        service = current;
        if (service is null)
            return;
        service.LanguageChanged += languageChanged;
        Refresh();
    }

    private static void OnContainerStarted()
    {
        GameServices.Current.Started.Remove(containerStarted);
        waitingForContainer = false;
        Attach();
    }

    private static void Refresh()
    {
        foreach (var text in texts.Values)
            Load(text);
        foreach (var (label, binding) in labels)
        {
            if (!IsStillShown(label, binding))
                released.Add(label);
            else
                Write(label, binding);
        }
        Release();
        Changed.Invoke();
    }

    private static void Load(FloorText text)
    {
        var logical = service?.ActiveLanguage is null ? text.Key : service.GetString(text.Key);
        text.Set(logical, Layout(logical));
    }

    private static void Bind(Text? label, FloorText text, FloorText? argument, string? suffix, string? first = null, string? second = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!label)
            return;
        Attach();
        if (!labels.TryGetValue(label!, out var binding))
        {
            if (labels.Count >= pruneAt)
                Prune();
            binding = new Binding { Designed = label!.Alignment };
            labels.Add(label!, binding);
        }
        binding.Text = text;
        binding.Argument = argument;
        binding.Suffix = suffix;
        binding.First = first;
        binding.Second = second;
        Write(label!, binding);
    }

    private static void Write(Text label, Binding binding)
    {
        label.Value = binding.Shown = Compose(binding);
        label.Alignment = service?.ActiveLanguage?.RightToLeft == true ? Mirrored(binding.Designed) : binding.Designed;
    }

    /// <summary>The alignment seen in a mirror: left and right swap, the centre stays.</summary>
    private static TextAnchor Mirrored(TextAnchor alignment) => alignment switch
    {
        TextAnchor.UpperLeft => TextAnchor.UpperRight,
        TextAnchor.UpperRight => TextAnchor.UpperLeft,
        TextAnchor.MiddleLeft => TextAnchor.MiddleRight,
        TextAnchor.MiddleRight => TextAnchor.MiddleLeft,
        TextAnchor.LowerLeft => TextAnchor.LowerRight,
        TextAnchor.LowerRight => TextAnchor.LowerLeft,
        _ => alignment,
    };

    private static string Compose(Binding binding)
    {
        if (binding.Suffix is { } suffix)
            return Layout(binding.Text.Logical + suffix);
        if (binding.Argument is null && binding.First is null)
            return binding.Text.Value;
        try
        {
            var logical = binding.Argument is { } argument
                ? string.Format(CultureInfo.InvariantCulture, binding.Text.Logical, argument.Logical)
                : string.Format(CultureInfo.InvariantCulture, binding.Text.Logical, binding.First, binding.Second);
            return Layout(logical);
        }
        catch (FormatException)
        {
            var values = binding.Argument is null ? "two values" : "one value";
            Debug.LogWarning($"The text of '{binding.Text.Key}' is not a format of {values}; it is shown as it is.");
            return binding.Text.Value;
        }
    }

    /// <summary>A destroyed label, or one something else has written into since, no longer follows its text.</summary>
    private static bool IsStillShown(Text label, Binding binding) => label && ReferenceEquals(label.Value, binding.Shown);

    private static void Prune()
    {
        foreach (var (label, binding) in labels)
        {
            if (!IsStillShown(label, binding))
                released.Add(label);
        }
        Release();
        pruneAt = Math.Max(FirstPruneAt, labels.Count * 2);
    }

    /// <summary>Lets go of the labels in <see cref="released"/>; one still alive gets its designer's alignment back.</summary>
    private static void Release()
    {
        foreach (var label in released)
        {
            if (label && labels.TryGetValue(label, out var binding))
                label.Alignment = binding.Designed;
            labels.Remove(label);
        }
        released.Clear();
    }

    /// <summary>What one label shows.</summary>
    private sealed class Binding
    {
        public FloorText Text = null!;
        public FloorText? Argument;
        public string? Suffix;

        /// <summary>The two values of a format such as "{0} > {1}".</summary>
        public string? First;
        public string? Second;

        /// <summary>The alignment the label had when it was first given a text.</summary>
        public TextAnchor Designed;

        /// <summary>The string last written into the label, to notice when something else has replaced it.</summary>
        public string Shown = "";
    }
}
