namespace Bank.Web.Dialogs;

/// <summary>
/// What a modal dialog in the page shows: a title, a text, links and buttons (at least one, at most 64). With
/// <see cref="Dismissible"/> the person may also try to leave it (Escape, a click beside it), which is reported as
/// button -1 and leaves it open.
/// </summary>
public sealed record PageDialogRequest(string Title, string Body, IReadOnlyList<string> Buttons)
{
    public IReadOnlyList<PageLink> Links { get; init; } = [];

    public bool Dismissible { get; init; }
}
