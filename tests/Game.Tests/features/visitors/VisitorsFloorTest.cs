using System.Numerics;
using Brannoc;
using Game.Tests.Floor.Support;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Features.Visitors;

/// <summary>
/// Floor tests of the visitors: the walking floor with the VIP and investor systems and their panels, a Cash safe,
/// one queue whose head stands at the origin, the street's spawn and exit points and both visitors' templates.
/// </summary>
public abstract class VisitorsFloorTest : CarrierFloorTest
{
    protected VipSystem Vips => Bootstrap.GetSystem<VipSystem>();

    protected InvestorSystem Investors => Bootstrap.GetSystem<InvestorSystem>();

    protected VipScreenUI VipPanel => UIManager.GetUIScreen<VipScreenUI>();

    protected InvestorScreenUI InvestorPanel => UIManager.GetUIScreen<InvestorScreenUI>();

    protected QueueComponent Queue { get; private set; } = null!;

    protected StorageComponent Safe { get; private set; } = null!;

    protected void StartVisitors()
    {
        TestServices.Start(typeof(FakeAnalytics));
        StartWalkingFloor(typeof(VipSystem), typeof(InvestorSystem));
        var cash = MakeRecord(ItemType.Cash);
        Items.defaultItemConfig = cash;
        Safe = MakeStorage(cash, level: 2);
        Queue = MakeQueue(Vector3.Zero, startItems: 3);
        MakePoint(ClientsSystem.SpawnPointTag, new Vector3(0, 0, 8));
        MakePoint(ClientComponent.RemovePointTag, new Vector3(12, 0, 12));
        Clients.OnInit();
        Queues.OnInit();
        var vips = Vips;
        vips.advertName = "RV_Vip";
        vips.vipCooldown = 100f;
        vips.levelBonus = 2;
        vips.vipOffersArray = [EVipOffer.Money];
        vips.vipTemplate = MakeVisitorTemplate<VipComponent>();
        vips.OnInit();
        var investors = Investors;
        investors.arriveCooldown = 100f;
        investors.investorTemplate = MakeVisitorTemplate<InvestorComponent>();
        investors.OnInit();
    }

    protected override void ConfigureScene(TestScene scene, StateSpec gameplay)
    {
        scene.Screen(EGamestate.VipShared, typeof(VipScreenUI), screen => BuildVipPanel((VipScreenUI)screen));
        scene.Screen(EGamestate.InvestorShared, typeof(InvestorScreenUI), screen => BuildInvestorPanel((InvestorScreenUI)screen));
        gameplay.WithScreens(EGamestate.VipShared, EGamestate.InvestorShared);
    }

    /// <summary>The Security upgrade at <paramref name="level"/>, registered by its title.</summary>
    protected UpgradeComponent MakeSecurity(int level, int price = 4000, int maxLevel = 40)
    {
        var upgrade = new GameObject("Security").AddComponent<UpgradeComponent>();
        upgrade.title = "Security";
        upgrade.level = level;
        upgrade.maxLevel = maxLevel;
        upgrade.startingPrice = price;
        upgrade.priceProgression = 1f;
        Game.UpgradablesData["Security"] = upgrade;
        return upgrade;
    }

    protected void WaitForVipOffer() => StepUntil(() => Vips.GetCurrentVip() is not null, 20, "the VIP's offer");

    protected static List<string> VipEvents() =>
        [.. FakeAnalytics.Events.Where(e => e.Name.StartsWith("vipoffer_", StringComparison.Ordinal)).Select(e => e.Name + " " + e.Parameters["name"])];

    private ClientComponent MakeVisitorTemplate<T>() where T : Behaviour, new()
    {
        var template = MakeClientTemplate(speed: 6f, timerQueue: 1000f, important: true);
        template.GameObject.AddComponent<T>();
        return template;
    }

    private static void BuildVipPanel(VipScreenUI screen)
    {
        var root = screen.Transform.GetChild(0);
        screen.mainPanel = UiParts.Element("Panel", root);
        screen.advertButton = UiParts.MakeButton("Accept", screen.mainPanel);
        screen.refuseButton = UiParts.MakeButton("Refuse", screen.mainPanel);
        screen.buttonFreeTexts = UiParts.Element("Free", screen.advertButton.Transform).GameObject;
        screen.buttonAdvertTexts = UiParts.Element("Video", screen.advertButton.Transform).GameObject;
        screen.buttonFreeTexts.SetActive(false);
        screen.NoAdvertButton = UiParts.Element("No Video", screen.mainPanel);
        foreach (var offer in new[] { EVipOffer.Money, EVipOffer.Safes })
        {
            var part = UiParts.Element(offer.ToString(), screen.mainPanel);
            screen.vipContents.Add(new VipContent
            {
                Offer = offer,
                ContentObject = part.GameObject,
                Text = part.GameObject.AddComponent<Text>(),
                Format = offer == EVipOffer.Money ? "+{0}$" : "+{0} levels",
            });
        }
    }

    private static void BuildInvestorPanel(InvestorScreenUI screen)
    {
        var root = screen.Transform.GetChild(0);
        screen.mainPanel = UiParts.Element("Panel", root);
        screen.levelText = UiParts.Element("Level", screen.mainPanel).GameObject.AddComponent<Text>();
        screen.descriptionText = UiParts.Element("Description", screen.mainPanel).GameObject.AddComponent<Text>();
        screen.getButton = UiParts.MakeButton("Get", screen.mainPanel);
        screen.loseButton = UiParts.MakeButton("Lose", screen.mainPanel);
        screen.advertButton = UiParts.MakeButton("Raise", screen.mainPanel);
        screen.getButtonText = UiParts.Element("Get Text", screen.getButton.Transform).GameObject.AddComponent<Text>();
        screen.loseButtonText = UiParts.Element("Lose Text", screen.loseButton.Transform).GameObject.AddComponent<Text>();
        screen.badIcon = UiParts.Element("Bad", screen.mainPanel).GameObject;
        screen.goodIcon = UiParts.Element("Good", screen.mainPanel).GameObject;
    }
}
