using System.Text.Json;

namespace Bank.Web.Dialogs;

/// <summary>
/// Modal dialogs shown over the game in every page, for the phone's own screens (the privacy popup, the purchase
/// sheet): a presenter calls <see cref="Show"/> with the texts and buttons and hears the answer back. Pages that
/// open later see the dialogs still open. Any thread; answers arrive on the answering page's socket thread.
/// </summary>
public sealed class PageDialogs
{
    private const int MaxButtons = 64;

    private readonly object gate = new();
    private readonly List<PageDialog> open = [];
    private readonly Action<byte[]> broadcast;
    private int lastId;

    /// <param name="broadcast">Sends a text message to every page.</param>
    internal PageDialogs(Action<byte[]> broadcast) => this.broadcast = broadcast;

    /// <summary>
    /// Shows a dialog in every page. <paramref name="onAnswer"/> hears the pressed button's index once (and -1 for
    /// each attempt to leave a dismissible dialog).
    /// </summary>
    public PageDialog Show(PageDialogRequest request, Action<int> onAnswer)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onAnswer);
        if (request.Buttons.Count is 0 or > MaxButtons)
            throw new ArgumentException($"A dialog needs 1 to {MaxButtons} buttons.", nameof(request));
        foreach (var link in request.Links)
        {
            if (!PageLink.IsWebAddress(link.Url))
                throw new ArgumentException($"The link '{link.Label}' is not a web address.", nameof(request));
        }
        PageDialog dialog;
        lock (gate)
        {
            dialog = new PageDialog(++lastId, request, onAnswer, Closed, Noted);
            open.Add(dialog);
        }
        broadcast(OpenMessage(dialog));
        return dialog;
    }

    /// <summary>The dialogs open now.</summary>
    public IReadOnlyList<PageDialog> Open
    {
        get
        {
            lock (gate)
                return [.. open];
        }
    }

    /// <summary>Passes a page's answer to the dialog it names; answers to dialogs that are not open are ignored.</summary>
    internal void Answer(int dialogId, int button)
    {
        PageDialog? dialog;
        lock (gate)
            dialog = open.Find(d => d.Id == dialogId);
        dialog?.Answer(button);
    }

    /// <summary>The message that opens a dialog in a page.</summary>
    internal static byte[] OpenMessage(PageDialog dialog)
    {
        var request = dialog.Request;
        return JsonSerializer.SerializeToUtf8Bytes(new
        {
            type = "dialog",
            id = dialog.Id,
            title = request.Title,
            body = request.Body,
            buttons = request.Buttons,
            links = request.Links.Select(link => new { label = link.Label, url = link.Url }),
            dismissible = request.Dismissible,
            note = dialog.Note,
        });
    }

    private void Noted(PageDialog dialog, string note) =>
        broadcast(JsonSerializer.SerializeToUtf8Bytes(new { type = "dialogNote", id = dialog.Id, text = note }));

    private void Closed(PageDialog dialog)
    {
        lock (gate)
            open.Remove(dialog);
        broadcast(JsonSerializer.SerializeToUtf8Bytes(new { type = "dialogClosed", id = dialog.Id }));
    }
}
