using Device.Plugins.Review;

namespace Bank.Web.Dialogs;

/// <summary>
/// Shows the store's review sheet as a dialog in the pages: one to five stars, or "Not now". Leaving the sheet closes
/// it without a rating, as on a phone. Called on the review plugin's thread.
/// </summary>
internal sealed class ReviewSheetPresenter(PageDialogs dialogs) : IReviewSheetPresenter
{
    public const string NotNow = "Not now";

    private static readonly string[] Buttons = ["★", "★★", "★★★", "★★★★", "★★★★★", NotNow];

    public void Present(ReviewSheet sheet)
    {
        var request = new PageDialogRequest("Enjoying " + sheet.AppName + "?", "Tap a star to rate it on the store.", Buttons) { Dismissible = true };
        PageDialog? dialog = null;
        dialog = dialogs.Show(request, button =>
        {
            if (button is >= 0 and < 5)
            {
                sheet.Finish(button + 1);
                return;
            }
            if (button < 0)
                Volatile.Read(ref dialog)?.Close();
            sheet.Finish(0);
        });
    }
}
