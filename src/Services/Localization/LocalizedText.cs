/*
 * Resolves one piece of UI text to a string and caches it. Setters change the entry or a parameter
 * and then go through MarkDirty, which raises BecameDirty and, with no batch open, runs Recompute;
 * that stores the result of Compute and raises ValueUpdated. Inside a batch, edits only leave the
 * dirty flag set, and the string is rebuilt by the closing EndBatchEdit or by an earlier read of
 * Value. The public fields can also be changed directly, but nothing notices that until MarkDirty
 * is called.
 */
using System.Globalization;
using Tavrin.Diagnostics;
using Tavrin.FilteredLogger;
using Tavrin.Utilities;

namespace Tavrin.Localization;

/// <summary>
/// What a piece of UI text should say (a key or raw text, with parameters that are keys or raw texts) and the
/// resulting string, kept up to date: every edit marks it dirty and, outside a batch edit, recomputes it at once.
/// Main thread.
/// </summary>
[Serializable]
public class LocalizedText
{
    public LocalizedEntry localizedEntry;
    public List<LocalizedEntry>? localizedTextParams;

    /// <summary>
    /// Starts true so that the first read of Value computes the string; until then ToString returns
    /// the empty initial value.
    /// </summary>
    [NonSerialized] private bool isDirty = true;
    [NonSerialized] private readonly Utilities.Semaphore batchEditingSemaphore = new();
    [NonSerialized] private string value = "";
    [NonSerialized] private Action? becameDirty;
    [NonSerialized] private Action? valueUpdated;

    public LocalizedText()
        : this(new LocalizedEntry(), new List<LocalizedEntry>())
    {
    }

    public LocalizedText(string? key)
        : this(new LocalizedEntry(key), new List<LocalizedEntry>())
    {
    }

    public LocalizedText(string? value, bool isKey)
        : this(new LocalizedEntry(value, isKey), new List<LocalizedEntry>())
    {
    }

    public LocalizedText(string? key, List<LocalizedEntry>? parameters)
        : this(new LocalizedEntry(key), parameters)
    {
    }

    public LocalizedText(string? value, bool isKey, List<LocalizedEntry>? parameters)
        : this(new LocalizedEntry(value, isKey), parameters)
    {
    }

    public LocalizedText(LocalizedEntry entry)
        : this(entry, new List<LocalizedEntry>())
    {
    }

    /// <summary>Keeps the given list object.</summary>
    public LocalizedText(LocalizedEntry entry, List<LocalizedEntry>? parameters)
    {
        // A null entry is refused because the setters and Compute dereference it unchecked.
        localizedEntry = entry ?? throw new ArgumentNullException(nameof(entry));
        // Null is allowed here: Parameters reads it as no parameters, and SetParameter creates the
        // list when first needed.
        localizedTextParams = parameters;
    }

    /// <summary>Raised whenever the text is marked dirty.</summary>
    public event Action? BecameDirty
    {
        add => AtomicHandlers.Add(ref becameDirty, value);
        remove => AtomicHandlers.Remove(ref becameDirty, value);
    }

    /// <summary>Raised after every recomputation.</summary>
    public event Action? ValueUpdated
    {
        add => AtomicHandlers.Add(ref valueUpdated, value);
        remove => AtomicHandlers.Remove(ref valueUpdated, value);
    }

    public bool IsDirty => isDirty;

    public bool IsBatchEditing => batchEditingSemaphore.IsLocked;

    /// <summary>The current string, recomputed first when dirty.</summary>
    public string Value
    {
        get
        {
            if (isDirty)
                Recompute();
            return value;
        }
    }

    /// <summary>The <see cref="LocalizedEntry.Value"/> of every parameter, in order.</summary>
    public string[] Parameters
    {
        get
        {
            if (localizedTextParams is null || localizedTextParams.Count == 0)
                return [];
            var values = new string[localizedTextParams.Count];
            // A null element becomes an empty string instead of being skipped, so later parameters
            // keep the index their placeholders refer to.
            for (var i = 0; i < values.Length; i++)
                values[i] = localizedTextParams[i]?.Value ?? "";
            return values;
        }
    }

    public void SetLocalizedStringKey(string? key)
    {
        if (key is null)
        {
            Log.Warning("Setting null reference as a key. Make sure this was intended!");
            key = "";
        }
        // Edits the existing entry in place, so any other holder of that entry object sees the
        // change; its rawString is left as it was.
        localizedEntry.isValueLocalizedStringKey = true;
        localizedEntry.localizedStringKey = key;
        MarkDirty();
    }

    public void SetLocaleKey(string? key) => SetLocalizedStringKey(key);

    public void SetRawString(string? text)
    {
        if (text is null)
        {
            Log.Warning("Setting null reference as a text. Make sure this was intended!");
            text = "";
        }
        localizedEntry.isValueLocalizedStringKey = false;
        localizedEntry.rawString = text;
        MarkDirty();
    }

    public void SetLocalizedStringParameter(int index, string? key) => SetParameter(index, key, isKey: true);

    public void SetLocaleKeyParameter(int index, string? key) => SetLocalizedStringParameter(index, key);

    public void SetRawStringParameter(int index, string? text) => SetParameter(index, text, isKey: false);

    /// <summary>Marks the text dirty and, unless a batch edit is open, recomputes it.</summary>
    public void MarkDirty()
    {
        isDirty = true;
        // Raised for every edit, even inside a batch, and before the new string is stored, so
        // ToString still gives the old one to a handler.
        becameDirty?.Invoke();
        if (batchEditingSemaphore.IsUnlocked)
            Recompute();
    }

    /// <summary>Holds recomputation back until the matching <see cref="EndBatchEdit"/>; batches nest.</summary>
    public void BeginBatchEdit() => batchEditingSemaphore.Raise();

    public void EndBatchEdit()
    {
        batchEditingSemaphore.Release();
        // With two nested batches only the second end recomputes, so many edits give one
        // ValueUpdated. If Value was read after the last edit, the flag is already clear and
        // nothing runs here.
        if (isDirty && batchEditingSemaphore.IsUnlocked)
            Recompute();
    }

    /// <summary>The cached string, without recomputing.</summary>
    public override string ToString() => value;

    private void SetParameter(int index, string? text, bool isKey)
    {
        // Index 0 is valid; only negative indexes are rejected, and the return keeps them from
        // reaching the list.
        if (index < 0)
        {
            Exceptions.Throw(new ArgumentException("Index has to be greater than 0", nameof(index)));
            return;
        }
        localizedTextParams ??= new List<LocalizedEntry>();
        if (index < localizedTextParams.Count && localizedTextParams[index] is { } entry)
        {
            entry.isValueLocalizedStringKey = isKey;
            if (isKey)
                entry.localizedStringKey = text;
            else
                entry.rawString = text;
        }
        else if (index < localizedTextParams.Count)
        {
            localizedTextParams[index] = new LocalizedEntry(text, isKey);
        }
        else
        {
            // Pads the gap with empty entries so the new one lands exactly at index: with one
            // parameter and index 3, entries are added at 1 and 2, then the text at 3.
            while (localizedTextParams.Count < index)
                localizedTextParams.Add(new LocalizedEntry());
            localizedTextParams.Add(new LocalizedEntry(text, isKey));
        }
        MarkDirty();
    }

    private void Recompute()
    {
        value = Compute();
        // Cleared before the event so that a handler reading Value gets the cached string instead
        // of starting another recomputation. If Compute throws, the flag stays set and the next
        // read tries again.
        isDirty = false;
        valueUpdated?.Invoke();
    }

    private string Compute()
    {
        var entry = localizedEntry;
        var isKey = entry.isValueLocalizedStringKey;
        // Outside play, or without a localization service, the entry's Source is returned and
        // parameters are not applied.
        if (!Application.ApplicationIsPlaying || Core.Localization is not { } service)
            return entry.Source;
        var parameters = Parameters;
        // Without parameters nothing is formatted, so braces in a raw text such as "{0}" stay as
        // written.
        if (parameters.Length == 0)
            return isKey ? service.GetString(entry.localizedStringKey) : entry.rawString ?? "";
        try
        {
            return isKey
                ? service.GetStringFormat(entry.localizedStringKey, parameters)
                : string.Format(CultureInfo.CurrentCulture, entry.rawString ?? "", parameters);
        }
        catch (FormatException failure)
        {
            // Reached when, for example, a raw text "{0} {1}" has one parameter; surplus
            // parameters do not throw. The text is then returned with its placeholders unfilled.
            Log.ErrorFormat("Incorrect parameters count ({0}) in LocalizedText using localized string key \"{1}\". FormatException message: {2}",
                parameters.Length, entry.localizedStringKey, failure.Message);
            return isKey ? service.GetString(entry.localizedStringKey) : entry.rawString ?? "";
        }
    }
}
