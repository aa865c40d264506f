using Kestle;

namespace Game.Tests.Floor.Support;

/// <summary>A bank root built in code: one part and one zone lock per stage, an unlock point and camera points.</summary>
public sealed class TestBank
{
    private TestBank(BankComponent bank, List<GameObject> parts, List<GameObject> locks)
    {
        Bank = bank;
        Parts = parts;
        Locks = locks;
    }

    public BankComponent Bank { get; }

    public GameObject Root => Bank.GameObject;

    /// <summary>Each stage's own part (its <see cref="BankStageData.CurPart"/>), inactive until the stage opens.</summary>
    public List<GameObject> Parts { get; }

    /// <summary>Each stage's zone lock (its <see cref="BankStageData.NextPart"/>).</summary>
    public List<GameObject> Locks { get; }

    public UnlockComponent Unlock => Bank.GetUnlockComponent()!;

    /// <summary>Gives the scene's bank system the list [first, first, second, ...]: bank n is entry n.</summary>
    public static void List(TestBank first, params TestBank[] others)
    {
        var system = EngineObject.FindObjectsByType<BankSystem>(includeInactive: true).Single();
        system.banksList = [new BankData { BankObject = first.Root }, new BankData { BankObject = first.Root }];
        foreach (var other in others)
            system.banksList.Add(new BankData { BankObject = other.Root });
    }

    /// <summary>A bank named <paramref name="name"/> with one stage per price, hidden until loaded.</summary>
    public static TestBank Build(string name, params int[] prices)
    {
        var root = new GameObject(name);
        var bank = root.AddComponent<BankComponent>();
        var locksRoot = new GameObject("Zone Locks");
        locksRoot.Transform.SetParent(root.Transform, false);
        bank.zonelocksRoot = locksRoot.Transform;
        var parts = new List<GameObject>();
        var locks = new List<GameObject>();
        for (var stage = 0; stage < prices.Length; stage++)
        {
            var part = new GameObject($"Stage {stage}");
            part.Transform.SetParent(root.Transform, false);
            part.SetActive(false);
            var zoneLock = new GameObject($"Lock {stage}");
            zoneLock.Transform.SetParent(locksRoot.Transform, false);
            var cameraPoint = new GameObject($"Camera {stage}");
            cameraPoint.Transform.SetParent(root.Transform, false);
            parts.Add(part);
            locks.Add(zoneLock);
            bank.bankStages.Add(new BankStageData
            {
                Price = prices[stage],
                EventName = $"{name.ToLowerInvariant().Replace(' ', '_')}_zone{stage + 1}",
                ConfigName = $"{name.ToUpperInvariant().Replace(' ', '_')}_STAGE_{stage}",
                LocalizationKey = $"unlock.stage{stage}",
                CurPart = part,
                NextPart = zoneLock,
                CameraTransform = cameraPoint.Transform,
            });
        }
        var point = new GameObject("Unlock");
        point.Transform.SetParent(root.Transform, false);
        var unlock = point.AddComponent<UnlockComponent>();
        unlock.fillerImage = point.AddComponent<Image>();
        var title = new GameObject("Title");
        title.Transform.SetParent(point.Transform, false);
        unlock.titleText = title.AddComponent<Text>();
        var currency = new GameObject("Currency");
        currency.Transform.SetParent(point.Transform, false);
        unlock.currencyText = currency.AddComponent<Text>();
        bank.unlockComponent = unlock;
        root.SetActive(false);
        return new TestBank(bank, parts, locks);
    }
}
