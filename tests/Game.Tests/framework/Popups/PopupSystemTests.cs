/*
 * Tests the money popups from the deposit that triggers them to their return to the pool. Start
 * brings up a bank with a PopupSystem, a tagged main camera and a popup template, and must run
 * first because the system is reached through its static instance. A popup is then caused by a
 * real storage deposit or by CreateItemPopup. The tests find it in the static PopupTextUI.Hashset
 * and follow its text, colour, movement and scale frame by frame.
 */
using System.Numerics;
using Brannoc;
using Brannoc.Pooling;
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Framework.Popups;

public sealed class PopupSystemTests : BankFloorTest
{
    private PopupSystem System => PopupSystem.i!;

    /// <summary>
    /// The template is switched off before its components are added, so popupText is set while it
    /// is still inactive. It is handed to the system last, and no popup may be requested before
    /// that.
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
        Start();
        Game.IncomeModifier = modifier;
        var storage = MakeStorage(depositReward: 5);
        Seconds(1.1f);

        storage.AddItemInStorage(MakeItem(storage), null);

        var popup = Assert.Single(PopupTextUI.Hashset);
        Assert.Equal(text, popup.GetText()!.Value);
        // The colour follows the modifier, not the amount: with a reward of 5, modifiers 1.5 and 1
        // both show +5$, but only 1.5 shows it in green.
        Assert.Equal(green ? new Color(0, 1, 0, 1) : Color.White, popup.GetText()!.Color);
        Assert.Same(Screens.Popups.screen!.Transform, popup.Transform.Parent);
    }

    [Fact]
    public void APopupRisesForTwoSecondsThenShrinksForTwentyTwoFramesBackIntoItsPool()
    {
        Start();
        var point = new GameObject("Safe Point").Transform;
        System.CreateItemPopup(ItemType.Salary, 25, point);
        var popup = Assert.Single(PopupTextUI.Hashset);
        var rect = (RectTransform)popup.GetRectTransform();
        var startY = rect.AnchoredPosition.Y;

        Engine.Step();
        // One step raises the popup by popupSpeed itself, so the speed is a distance per frame and
        // not per second.
        Assert.Equal(startY + System.popupSpeed, rect.AnchoredPosition.Y, 3);
        // Together with the step above this stays just under two seconds, so the popup must still
        // be alive at full size.
        Seconds(1.9f);
        Assert.True(popup.IsAlive());
        Assert.Equal(1f, popup.Transform.LocalScale.X, 3);
        // Frames from the first that shrinks it to the one that puts it away.
        var shrinkFrames = 0;
        // The limit of 100 frames turns a popup that never goes away into a failed count instead
        // of an endless loop.
        while (popup.GameObject.ActiveSelf && shrinkFrames < 100)
        {
            Engine.Step();
            // Frames before the shrinking starts are not counted. Once one has counted, every
            // later frame does, including the one that switches the popup off.
            if (shrinkFrames > 0 || popup.Transform.LocalScale.X < 1f || !popup.GameObject.ActiveSelf)
                shrinkFrames++;
        }

        Assert.Equal(22, shrinkFrames);
        // The scale is back to one once the popup is pooled, or its next use would start shrunken.
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);
        Assert.Equal(0, PoolingSystem.BusyCount("Popup"));
    }

    [Fact]
    public void APooledPopupIsReusedForTheNextDeposit()
    {
        Start();
        var point = new GameObject("Safe Point").Transform;
        System.CreateItemPopup(ItemType.Salary, 5, point);
        // Covers the two-second rise and the shrink, so the first popup is back in its pool before
        // the second is asked for.
        Seconds(3f);

        System.CreateItemPopup(ItemType.Salary, 7, point);

        var popup = Assert.Single(PopupTextUI.Hashset, shown => shown.GameObject.ActiveSelf);
        Assert.Equal("+7$", popup.GetText()!.Value);
        Assert.True(popup.IsAlive());
    }

    /// <summary>
    /// Builds the safe under an inactive root, so the storage has its item data and upgrade
    /// component before anything becomes active. The upgrades are initialised only after
    /// activation.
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

    /// <summary>
    /// The item shares the storage's own item data, so its deposit pays the reward the test chose.
    /// </summary>
    private static ItemComponent MakeItem(StorageComponent storage)
    {
        var item = new GameObject("Cash Item").AddComponent<ItemComponent>();
        item.itemType = ItemType.Cash;
        item.scriptableItem = storage.itemData;
        return item;
    }
}
