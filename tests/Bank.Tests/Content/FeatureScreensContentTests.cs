using System.Globalization;
using System.Numerics;
using Bank.Tests.Support;
using Brannoc;
using Kestle;
using Tavrin;

namespace Bank.Tests.Content;

/// <summary>The feature screens as the program shows them: the upgrade offers (the single panel, the hub's cards, the shop's rows), the income popups, the zones' floor icons and the unlock point's words.</summary>
public sealed class FeatureScreensContentTests : LoadedGameTest
{
    /// <summary>
    /// Opens the three offers on the first bank's shop, hub (open from stage 3) and cash safe upgrade, waits until the
    /// panels have slid in, and gives their buy buttons.
    /// </summary>
    private List<PurchaseButtonUI> OpenOffers(string language)
    {
        OpenStages(3);
        for (var frame = 0; Core.Localization?.ActiveLanguage is null && frame < 600; frame++)
            Session.Engine.Step();
        Core.Localization!.SetActiveLanguage(language);
        Bootstrap.GetSystem<UpgradeShopSystem>().OnZoneEnter(EngineObject.FindFirstObjectByType<ShopComponent>()!);
        Bootstrap.GetSystem<UpgradeHubSystem>().OnZoneEnter(EngineObject.FindFirstObjectByType<HubComponent>()!);
        Bootstrap.GetSystem<UpgradeSystem>().OnZoneEnter(CashUpgrade());
        Session.Engine.StepSeconds(1.5f);
        return [.. EngineObject.FindObjectsByType<PurchaseButtonUI>().Where(button => button.GameObject.ActiveInHierarchy)];
    }

    private static UpgradeComponent CashUpgrade() =>
        EngineObject.FindObjectsByType<UpgradeComponent>().First(upgrade => upgrade.Title.Key == "upgrade.cash_1");

    /// <summary>Guards against faces wider than a small button (the "NO VIDEO" of a card ran past its edges).</summary>
    [Fact]
    public void EveryFaceOfEveryBuyButtonLiesWithinTheButton()
    {
        var buttons = OpenOffers("English");

        Assert.Contains(buttons, button => button.GetComponentInParent<UpgradeCardUI>() is not null);
        Assert.Contains(buttons, button => button.GetComponentInParent<ShopButtonUI>() is not null);
        Assert.Contains(buttons, button => button.GetComponentInParent<UpgradesScreenUI>() is not null);
        foreach (var button in buttons)
        {
            var edges = UIGeometry.ScreenRect(UIGeometry.RectTransformOf(button.GameObject));
            foreach (var label in button.GetComponentsInChildren<Text>(includeInactive: true))
            {
                var box = UIGeometry.ScreenRect(label.RectTransform);
                Assert.True(box.X >= edges.X - 0.5f && box.XMax <= edges.XMax + 0.5f,
                    $"{label.GameObject.Name} of {button.Transform.Parent!.Name}'s button spans {box.X}..{box.XMax}, the button {edges.X}..{edges.XMax}");
            }
        }
    }

    [Fact]
    public void TheShopPanelLeavesTheMoneyPanelClear()
    {
        OpenOffers("English");

        var money = Bootstrap.GetSystem<PlayerGameData>().GameData.ItemPanels[ItemType.Salary];
        var shop = UIManager.GetUIScreen<UpgradeShopScreenUI>().mainPanel!;
        Assert.True(shop.GameObject.ActiveInHierarchy);
        Assert.False(UIGeometry.ScreenRect(shop).Overlaps(UIGeometry.ScreenRect(UIGeometry.RectTransformOf(money.GameObject))));
    }

    /// <summary>A popup rising from a safe near the top passes under the money panel, which stays readable.</summary>
    [Fact]
    public void IncomePopupsAreDrawnUnderTheMoneyPanel()
    {
        var safe = EngineObject.FindFirstObjectByType<StorageComponent>()!;
        PopupSystem.i!.CreateItemPopup(ItemType.Salary, 5, safe.GetPathTransform());
        Session.Engine.Step();

        var drawn = new List<Graphic>();
        UIGraphics.CollectInDrawOrder(drawn);
        var money = Bootstrap.GetSystem<PlayerGameData>().GameData.ItemPanels[ItemType.Salary].labelText!;
        var popup = drawn.FindIndex(graphic => graphic.GetComponent<PopupTextUI>() is not null);
        Assert.InRange(popup, 0, drawn.IndexOf(money) - 1);
    }

    /// <summary>A deposit's popup appears above its safe's bubble, not over the amount it reads.</summary>
    [Fact]
    public void IncomePopupsAppearClearOfTheirSafesBubble()
    {
        var safes = EngineObject.FindObjectsByType<StorageComponent>().Where(safe => safe.textLabel is { } label && label.GameObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(safes);
        Session.Engine.StepSeconds(2f);
        foreach (var safe in safes)
        {
            PopupSystem.i!.CreateItemPopup(ItemType.Salary, 5, safe.GetPathTransform());
            Session.Engine.Step();

            var popup = PopupTextUI.Hashset.Where(popup => popup.GameObject.ActiveInHierarchy).MaxBy(popup => popup.lifeTime)!;
            var text = UIGeometry.ScreenRect(popup.GetText()!.RectTransform);
            var bubble = UIGeometry.ScreenRect(UIGeometry.RectTransformOf(safe.textLabel!.Transform.Parent!.Parent!.GameObject));
            Assert.True(text.Y >= bubble.YMax, $"the popup over {safe.GameObject.Name} spans {text.Y}..{text.YMax}, its bubble {bubble.Y}..{bubble.YMax}");
        }
    }

    /// <summary>
    /// The unlock point's price and title stand up facing the camera, so the page draws them over the front glass
    /// and the player on the point rather than under them; its disc and lock stay on the floor.
    /// </summary>
    [Fact]
    public void TheUnlockPointsWordsFaceTheCamera()
    {
        var unlock = EngineObject.FindFirstObjectByType<UnlockComponent>()!;
        var forward = Camera.Main!.Transform.Forward;
        Span<Vector3> corners = stackalloc Vector3[4];
        var graphics = new (Graphic Graphic, bool FacesTheCamera)[] { (unlock.currencyText!, true), (unlock.titleText!, true), (unlock.fillerImage!, false) };
        foreach (var (graphic, facesTheCamera) in graphics)
        {
            graphic.RectTransform.GetWorldCorners(corners);
            var normal = Vector3.Normalize(Vector3.Cross(corners[1] - corners[0], corners[3] - corners[0]));
            Assert.True(facesTheCamera == MathF.Abs(Vector3.Dot(normal, forward)) > 0.99f, $"{graphic.GameObject.Name}: normal {normal}, camera forward {forward}");
        }
    }

    /// <summary>Every zone on the floor shows what it is before the player steps in: an icon lying in it.</summary>
    [Fact]
    public void EveryZoneOfTheFloorCarriesAnIconLyingInIt()
    {
        // The hub opens with the third stage.
        OpenStages(3);
        var zones = EngineObject.FindObjectsByType<UpgradezoneComponent>().Cast<Behaviour>()
            .Concat(EngineObject.FindObjectsByType<ShopComponent>())
            .Concat(EngineObject.FindObjectsByType<HubComponent>())
            .Concat(EngineObject.FindObjectsByType<CollectionComponent>())
            .Where(zone => zone.GameObject.ActiveInHierarchy).ToList();
        Assert.Equal(4, zones.Select(zone => zone.GetType()).Distinct().Count());
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var zone in zones)
        {
            var lying = 0;
            foreach (var image in zone.GetComponentsInChildren<Image>())
            {
                if (!image.GameObject.ActiveInHierarchy || string.IsNullOrEmpty(image.Sprite) || image.Sprite == "collection_zone")
                    continue;
                image.RectTransform.GetWorldCorners(corners);
                var normal = Vector3.Normalize(Vector3.Cross(corners[1] - corners[0], corners[3] - corners[0]));
                if (MathF.Abs(normal.Y) > 0.99f)
                    lying++;
            }
            Assert.True(lying == 1, $"{zone.GameObject.Name} ({zone.GetType().Name}) has {lying} icons lying in it");
        }
    }

    /// <summary>Arabic reads the panel's values in its own words and starts the rows' titles at the right; English as designed.</summary>
    [Theory]
    [InlineData("Arabic", "من {0} إلى {1}", TextAnchor.MiddleRight)]
    [InlineData("English", "{0} > {1}", TextAnchor.MiddleLeft)]
    public void TheOffersReadInTheActiveLanguagesDirection(string language, string valueFormat, TextAnchor rowTitles)
    {
        OpenOffers(language);

        var upgrade = CashUpgrade();
        var values = string.Format(CultureInfo.InvariantCulture, valueFormat,
            upgrade.GetValue(upgrade.GetLevel()).ConvertToBigNumberString(), upgrade.GetValue(upgrade.GetLevel() + 1).ConvertToBigNumberString());
        Assert.Equal(FloorTexts.Layout(values), UIManager.GetUIScreen<UpgradesScreenUI>().valueText!.Value);
        var rows = EngineObject.FindObjectsByType<ShopButtonUI>().Where(row => row.GameObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(rows);
        Assert.All(rows, row => Assert.Equal(rowTitles, row.GetTitleText()!.Alignment));
    }
}
