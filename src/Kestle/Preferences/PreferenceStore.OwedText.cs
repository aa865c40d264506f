namespace Kestle;

// A text owed under a key: its owner marks it changed, and makes it only when the store needs it.
public sealed partial class PreferenceStore
{
    private volatile string? owedKey;
    private Action? owedWrite;
    private volatile int owedThread;
    private volatile bool textWanted;

    /// <summary>
    /// Marks the text under <paramref name="key"/> as changed without making it: <paramref name="write"/> sets the
    /// key on the calling (owner's) thread when the store needs the text. That is before the key is read or the
    /// store is saved on that thread, and when the background write falls due: the store then waits for the text
    /// (<see cref="IsTextWanted"/> turns true; the owner answers with <see cref="WriteOwedText"/> at its next safe
    /// point) and writes as soon as the text is set, or writes the other changes one write delay later if no text
    /// comes. Any new value of the key, or its deletion, pays the debt. Owing the same again changes nothing but
    /// starts the write delay if no write waits; a text owed under another key is made first.
    /// </summary>
    /// <remarks>
    /// Readers on other threads see the text last set. <see cref="Preferences.Close"/> on the owner's thread makes an
    /// owed text first; <see cref="Dispose"/> alone does not.
    /// </remarks>
    public void DeferText(string key, Action write)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(write);
        if (owedKey is { } owed)
        {
            // While a text is owed a write waits, or the owner is asked for the text: nothing to start.
            if (owed == key && owedWrite == write && owedThread == Environment.CurrentManagedThreadId)
                return;
            WriteOwedText();
        }
        lock (gate)
        {
            ThrowIfDisposed();
            owedWrite = write;
            owedThread = Environment.CurrentManagedThreadId;
            owedKey = key;
            ScheduleWrite();
        }
    }

    /// <summary>True when the background write fell due while a text is owed: its owner should make it now.</summary>
    public bool IsTextWanted => textWanted;

    /// <summary>Makes the owed text now, on the calling thread (the owner's); nothing when none is owed.</summary>
    public void WriteOwedText()
    {
        Action? write;
        lock (gate)
        {
            write = owedWrite;
            if (write is null)
                return;
            // Forgotten before it runs: a write that sets nothing must not be asked for again.
            owedWrite = null;
            owedKey = null;
        }
        write();
        WriteAtOnceIfWanted();
    }

    // Reads of the owed key on the owner's thread see the newest text.
    private void MakeOwedTextBeforeRead(string key)
    {
        if (owedKey is { } owed && owedThread == Environment.CurrentManagedThreadId && owed == key)
            WriteOwedText();
    }

    // Before a save or a close on the owner's thread.
    internal void MakeOwedTextOnOwnersThread()
    {
        if (owedKey is not null && owedThread == Environment.CurrentManagedThreadId)
            WriteOwedText();
    }

    // After a value was set: a new value of the owed key pays the debt.
    private void AfterSet(string key) => ForgetOwedText(key);

    // The owed key (any, when null) was set or deleted: its text is no longer to be made.
    private void ForgetOwedText(string? key)
    {
        if (owedKey is not { } owed || (key is not null && owed != key))
            return;
        lock (gate)
        {
            if (owedKey is null || (key is not null && owedKey != key))
                return;
            owedWrite = null;
            owedKey = null;
        }
        WriteAtOnceIfWanted();
    }

    // The write fell due while the text was owed: it goes to the disk now, no longer after a further delay.
    private void WriteAtOnceIfWanted()
    {
        lock (gate)
        {
            if (!textWanted)
                return;
            textWanted = false;
            if (!dirty || disposed)
                return;
            writeScheduled = true;
        }
        timer.Change(TimeSpan.Zero, Timeout.InfiniteTimeSpan);
    }

    // Called under gate by the background writer when its write falls due. The first time with a text owed, the
    // owner is asked for it and the write waits one more write delay; the second time the write goes ahead.
    private bool AskForOwedText()
    {
        if (owedKey is null || textWanted || disposed)
            return false;
        textWanted = true;
        ScheduleWrite();
        return true;
    }
}
