/*
 * Checks PageDialogs without a browser. The constructor gives it a callback that decodes each
 * UTF-8 message meant for the pages into a list, and calls to Answer stand in for a person
 * pressing a button or leaving. xUnit builds a new instance for each test case, so no dialog or
 * message carries over.
 */
using Bank.Web.Dialogs;

namespace Bank.Tests.Web.Dialogs;

public sealed class PageDialogsTests
{
    private readonly List<string> sent = [];
    private readonly PageDialogs dialogs;

    public PageDialogsTests() => dialogs = new PageDialogs(message => sent.Add(System.Text.Encoding.UTF8.GetString(message)));

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/relative")]
    public void ALinkThatIsNotAWebAddressIsRefused(string url)
    {
        var request = new PageDialogRequest("T", "B", ["OK"]) { Links = [new PageLink("Read", url)] };

        // The links are checked before anything goes out: the call throws and the message list
        // stays empty, so no page gets a dialog with a refused link.
        Assert.Throws<ArgumentException>(() => dialogs.Show(request, _ => { }));
        Assert.Empty(sent);
    }

    [Fact]
    public void ANonDismissibleDialogIgnoresLeavingAndButtonsItHasNot()
    {
        var answers = new List<int>();
        var dialog = dialogs.Show(new PageDialogRequest("T", "B", ["OK"]), answers.Add);

        // Button -1 means leaving, 1 is past the only button, and the next id belongs to no
        // dialog, so none of the three closes it. Of the two answers of 0 only the first counts,
        // which leaves [0] and not [0, 0].
        dialogs.Answer(dialog.Id, -1);
        dialogs.Answer(dialog.Id, 1);
        dialogs.Answer(dialog.Id + 1, 0);
        Assert.True(dialog.IsOpen);
        dialogs.Answer(dialog.Id, 0);
        dialogs.Answer(dialog.Id, 0);

        Assert.Equal([0], answers);
        Assert.Empty(dialogs.Open);
    }

    [Fact]
    public void ClosingADialogTellsThePagesWithoutAnAnswer()
    {
        var answers = new List<int>();
        var dialog = dialogs.Show(new PageDialogRequest("T", "B", ["OK"]), answers.Add);

        dialog.Close();
        dialogs.Answer(dialog.Id, 0);

        Assert.Empty(answers);
        Assert.Equal($$"""{"type":"dialogClosed","id":{{dialog.Id}}}""", sent[^1]);
    }

    [Fact]
    public void ANoteGoesToThePagesAndComesWithTheDialogToLaterOnesButNotOnceItIsClosed()
    {
        var dialog = dialogs.Show(new PageDialogRequest("T", "B", ["OK"]), _ => { });

        dialog.ShowNote("Accept first.");
        // Built before the close, so the note is part of the message that opens the dialog.
        var late = System.Text.Encoding.UTF8.GetString(PageDialogs.OpenMessage(dialog));
        dialog.Close();
        dialog.ShowNote("Too late.");

        Assert.Contains($$"""{"type":"dialogNote","id":{{dialog.Id}},"text":"Accept first."}""", sent);
        Assert.EndsWith(""","dismissible":false,"note":"Accept first."}""", late);
        Assert.DoesNotContain(sent, message => message.Contains("Too late."));
    }
}
