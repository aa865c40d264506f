namespace Bank.Web.Dialogs;

/// <summary>
/// A dialog open in the pages. The first button pressed in any page closes it in every page and is its
/// <see cref="Answer"/>; an attempt to leave a dismissible dialog is reported without closing it.
/// </summary>
public sealed class PageDialog
{
    private readonly Action<PageDialog> closed;
    private readonly Action<int> onAnswer;
    private int open = 1;

    internal PageDialog(int id, PageDialogRequest request, Action<int> onAnswer, Action<PageDialog> closed)
    {
        Id = id;
        Request = request;
        this.onAnswer = onAnswer;
        this.closed = closed;
    }

    public int Id { get; }

    public PageDialogRequest Request { get; }

    public bool IsOpen => Volatile.Read(ref open) != 0;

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
