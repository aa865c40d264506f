/*
 * Follows a money popup from a deposit to its return to the pool. Start must run first in every
 * test: it starts the bank, adds a main camera and gives PopupSystem the template that popups are
 * copied from. Popups come either from a real deposit into a storage made by MakeStorage or from a
 * direct CreateItemPopup call, and are found through the shared PopupTextUI.Hashset. Pooled popups
 * can stay in that set while inactive, so tests that let popups expire filter on ActiveSelf.
 */
using System.Numerics;
using Brannoc;
using Brannoc.Pooling;
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Floor.Popups;

public sealed class PopupSystemTests : BankFloorTest
{
    private PopupSystem System => PopupSystem.i!;

    /// <summary>
    /// The bank starts before the template is assigned, since System has to exist by then. The
    /// template is inactive, so it is not itself a popup on screen.
    /// </summary>
    private void Start()
    {
        StartBank(typeof(PopupSystem));
        var camera = new GameObject("Main Camera") { Tag = Kestle.Camera.MainCameraTag };
        camera.AddComponent<Kestle.Camera>().Orthographic = true;
        camera.Transform.Position = new Vector3(0, 0, -10);
        var template = new GameObject("Popup");
        template.SetActive(false);
        template.AddComponent<RectTransform>();
        var popup = template.AddComponent<PopupTextUI>();
        popup.popupText = template.AddComponent<Text>();
        System.popupTemplate = template;
    }

    /// <summary>Guards against applying the income modifier twice: the deposit already credited it.</summary>
    [Theory]
    [InlineData(2f, "+10$", true)]
    [InlineData(1.5f, "+5$", true)]
    [InlineData(1f, "+5$", false)]
    public void ADepositShowsTheMoneyItCredited(float modifier, string text, bool green)
    {
        // The reward is 5, and only the whole part of the modifier shows in the amount: 2 gives
        // +10$, while 1.5 gives +5$. The colour follows the modifier itself, so anything above 1
        // here is green, even when the amount is unchanged.
        Start();
        Game.IncomeModifier = modifier;
        var storage = MakeStorage(depositReward: 5);
        Seconds(1.1f);

        storage.AddItemInStorage(MakeItem(storage), null);

        var popup = Assert.Single(PopupTextUI.Hashset);
        Assert.Equal(text, popup.GetText()!.Value);
        Assert.Equal(green ? new Color(0, 1, 0, 1) : Color.White, popup.GetText()!.Color);
        Assert.Same(Screens.Popups.screen!.Transform, popup.Transform.Parent);
    }

    /// <summary>
    /// On a scaled canvas (a 540 x 960 screen against the 1080 x 1920 design), as the game's; a fresh popup copy's
    /// anchored position from its template must not pull it back to the screen's centre.
    /// </summary>
    [Fact]
    public void ADepositPutsThePopupOverTheSafesPathPointOnScreen()
    {
        Kestle.Screen.SetSize(540, 960);
        Start();
        var camera = Kestle.Camera.Main!;
        camera.OrthographicSize = 9;
        camera.Transform.Position = new Vector3(0, 23, -19);
        camera.Transform.EulerAngles = new Vector3(50, 0, 0);
        var canvas = Screens.Popups.Transform.Parent!.GameObject;
        canvas.AddComponent<CanvasScaler>();
        // The scale is worked out again once the scaler is present: 540 / 1080 and 960 / 1920 both
        // give 0.5.
        canvas.GetComponent<Canvas>()!.Fit();
        var scale = canvas.GetComponent<Canvas>()!.ScaleFactor;
        Assert.Equal(0.5f, scale, 3);
        var storage = MakeStorage(depositReward: 5);
        // The parent is the safe's root, which also carries the path point, so that point ends at
        // (-4, 2.5, 4.2) in the world.
        storage.Transform.Parent!.Position = new Vector3(-4, 0, 3);
        storage.pathTransform = new GameObject("Path").Transform;
        storage.pathTransform.SetParent(storage.Transform.Parent, false);
        storage.pathTransform.LocalPosition = new Vector3(0, 2.5f, 1.2f);
        var safe = camera.WorldToScreenPoint(storage.pathTransform.Position);
        Seconds(1.1f);

        // One frame passes after each deposit, so the first popup has risen for three frames, the
        // second for two and the last for one.
        for (var deposit = 0; deposit < 3; deposit++)
        {
            storage.AddItemInStorage(MakeItem(storage), null);
            Engine.Step();
        }

        var shown = PopupTextUI.Hashset.Where(popup => popup.GameObject.ActiveSelf).ToList();
        Assert.Equal(3, shown.Count);
        // Each rose a frame more than the next; the page draws them where their text's rectangle lies.
        var risen = shown.Select(popup => popup.GetText()!.ScreenRect.Center).OrderBy(centre => centre.Y).ToList();
        for (var i = 0; i < risen.Count; i++)
        {
            Assert.InRange(risen[i].X, safe.X - PopupSystem.SpreadX, safe.X + PopupSystem.SpreadX);
            // Sorted from the lowest, popup i has risen i + 1 frames. popupSpeed is in canvas
            // units, so it is halved for screen pixels: the highest is 3 * popupSpeed * 0.5 above
            // the safe.
            Assert.Equal(safe.Y + (i + 1) * System.popupSpeed * scale, risen[i].Y, 2);
        }
        Assert.True(risen.Select(centre => centre.X).Distinct().Count() > 1, "The popups spread sideways.");
    }

    /// <summary>A headless run leaves the popup where it appeared, with the same timing.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APopupRisesForTwoSecondsThenShrinksForTwentyTwoFramesBackIntoItsPool(bool headless)
    {
        Start();
        Engine.IsHeadless = headless;
        var point = new GameObject("Safe Point").Transform;
        System.CreateItemPopup(ItemType.Salary, 25, point);
        var popup = Assert.Single(PopupTextUI.Hashset);
        var rect = (RectTransform)popup.GetRectTransform();
        var startY = rect.AnchoredPosition.Y;

        Engine.Step();
        // The rise is a fixed distance per frame, not per second, and a headless run skips it.
        Assert.Equal(startY + (headless ? 0 : System.popupSpeed), rect.AnchoredPosition.Y, 3);
        // One frame and 1.9 seconds stay just under the two second life, so shrinking must not
        // have begun.
        Seconds(1.9f);
        Assert.True(popup.IsAlive());
        Assert.Equal(1f, popup.Transform.LocalScale.X, 3);
        // Frames from the first that shrinks it to the one that puts it away.
        var shrinkFrames = 0;
        // The limit of 100 ends the loop if the popup is never put away, and the count below then
        // fails.
        while (popup.GameObject.ActiveSelf && shrinkFrames < 100)
        {
            Engine.Step();
            // The last frame hides the popup and restores its scale to 1, so scale alone would
            // miss it; once counting has begun, each frame counts.
            if (shrinkFrames > 0 || popup.Transform.LocalScale.X < 1f || !popup.GameObject.ActiveSelf)
                shrinkFrames++;
        }

        Assert.Equal(22, shrinkFrames);
        // Full scale is restored before the popup goes back, otherwise its next use would start
        // shrunken.
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);
        Assert.Equal(0, PoolingSystem.BusyCount("Popup"));
    }

    [Fact]
    public void APooledPopupIsReusedForTheNextDeposit()
    {
        Start();
        var point = new GameObject("Safe Point").Transform;
        System.CreateItemPopup(ItemType.Salary, 5, point);
        // Three seconds outlast the two second life and the 22 shrinking frames, so the first
        // popup is back in the pool.
        Seconds(3f);

        System.CreateItemPopup(ItemType.Salary, 7, point);

        var popup = Assert.Single(PopupTextUI.Hashset, shown => shown.GameObject.ActiveSelf);
        Assert.Equal("+7$", popup.GetText()!.Value);
        // A reused popup needs its lifetime restarted as well as its text, or it would begin to
        // shrink at once.
        Assert.True(popup.IsAlive());
    }

    /// <summary>
    /// The upgrade sits on the root and the storage on a child, and the root is activated only when
    /// they are linked. InitializeUpgrades comes last, once the components are awake.
    /// </summary>
    private StorageComponent MakeStorage(int depositReward)
    {
        var root = Inactive("Cash Safe");
        var upgrade = root.AddComponent<UpgradeComponent>();
        upgrade.startingLevel = 1;
        upgrade.startingValue = 10;
        var body = new GameObject("Storage");
        body.Transform.SetParent(root.Transform, false);
        new GameObject("Drop Transform").Transform.SetParent(body.Transform, false);
        var storage = body.AddComponent<StorageComponent>();
        storage.itemData = new ScriptableItem { Name = "Cash", ItemType = ItemType.Cash, DepositReward = depositReward };
        storage.upgradeComponent = upgrade;
        root.SetActive(true);
        upgrade.InitializeUpgrades();
        return storage;
    }

    private static ItemComponent MakeItem(StorageComponent storage)
    {
        var item = new GameObject("Cash Item").AddComponent<ItemComponent>();
        item.itemType = ItemType.Cash;
        // The item shares the storage's own record, so its type and deposit reward match what the
        // storage takes.
        item.scriptableItem = storage.itemData;
        return item;
    }
}
