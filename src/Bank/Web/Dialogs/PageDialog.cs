namespace Bank.Web.Dialogs;

/// <summary>
/// A dialog open in the pages. The first button pressed in any page closes it in every page and is its
/// <see cref="Answer"/>; an attempt to leave a dismissible dialog is reported without closing it.
/// </summary>
public sealed class PageDialog
{
    private readonly Action<PageDialog> closed;
    private readonly Action<PageDialog, string> noted;
    private readonly Action<int> onAnswer;
    private int open = 1;
    private string note = "";

    internal PageDialog(int id, PageDialogRequest request, Action<int> onAnswer, Action<PageDialog> closed, Action<PageDialog, string> noted)
    {
        Id = id;
        Request = request;
        this.onAnswer = onAnswer;
        this.closed = closed;
        this.noted = noted;
    }

    public int Id { get; }

    public PageDialogRequest Request { get; }

    public bool IsOpen => Volatile.Read(ref open) != 0;

    /// <summary>The line the dialog shows under its text ("" for none), such as why it cannot be left yet.</summary>
    public string Note => Volatile.Read(ref note);

    /// <summary>Shows <paramref name="text"/> under the dialog's text in every page, in place of an earlier note; nothing once closed.</summary>
    public void ShowNote(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!IsOpen)
            return;
        Volatile.Write(ref note, text);
        noted(this, text);
    }

    /// <summary>Closes the dialog in every page without an answer (its owner answered it some other way).</summary>
    public void Close()
    {
        if (Interlocked.Exchange(ref open, 0) != 0)
            closed(this);
    }

    /// <summary>A page's answer: a button closes the dialog and is reported; -1 is reported only if dismissible.</summary>
    internal void Answer(int button)
    {
        if (!IsOpen || button >= Request.Buttons.Count || (button < 0 && !Request.Dismissible))
            return;
        if (button >= 0)
        {
            if (Interlocked.Exchange(ref open, 0) == 0)
                return;
            closed(this);
        }
        onAnswer(button);
    }
}
