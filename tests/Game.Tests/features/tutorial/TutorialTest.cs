using Brannoc;
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Features.Tutorial;

/// <summary>
/// A bank scene with the unlock, bank and tutorial systems, the tutorial's arrow on the player, and a step list of the
/// test's choosing: "Class" or "Class>Target" for a redirecting step; jumps as "unlockName>Class".
/// </summary>
public abstract class TutorialTest : BankFloorTest
{
    protected TutorialSystem Tutorial => Bootstrap.GetSystem<TutorialSystem>();

    protected UnlockSystem Unlocks => Bootstrap.GetSystem<UnlockSystem>();

    protected TutorialArrow Arrow { get; private set; } = null!;

    protected GameObject PlayerObject { get; private set; } = null!;

    /// <summary>Starts the scene and waits until the first step has begun (the tutorial starts 0.1 s after its initialization).</summary>
    protected void StartTutorial(string[] steps, string[]? jumps = null, Action<PlayerData>? record = null, params Type[] moreSystems)
    {
        FakeRemoteConfig.Start();
        SceneObjects = () =>
        {
            var bank1 = TestBank.Build("Bank 1", 100, 200);
            var bank2 = TestBank.Build("Bank 2", 300, 0);
            TestBank.List(bank1, bank2);
            PlayerObject = new GameObject("Player");
            PlayerObject.AddComponent<MoveComponent>();
            PlayerObject.AddComponent<ReactionComponent>();
            PlayerObject.AddComponent<PlayerComponent>();
            PlayerObject.AddComponent<StackComponent>();
            Arrow = MakeArrow(PlayerObject.Transform);
            var tutorial = EngineObject.FindFirstObjectByType<TutorialSystem>()!;
            tutorial.tutorialArrow = Arrow;
            tutorial.stepEntries = [.. steps.Select(Entry)];
            tutorial.skippingArray = [.. (jumps ?? []).Select(Jump)];
        };
        StartBank(record, [typeof(UpgradeSystem), typeof(ProgressionSystem), typeof(LoadingUpgradesSystem), typeof(StorageSystem),
            typeof(LoadingStoragesSystem), typeof(LoadingPlayerSystem), typeof(CameraSystem), typeof(LoadingUnlockSystem), typeof(UnlockSystem),
            typeof(BankSystem), typeof(LoadingBankSystem), typeof(TutorialSystem), .. moreSystems]);
        Seconds(TutorialSystem.StartDelay + 0.05f);
    }

    /// <summary>An arrow with its holder and model under <paramref name="parent"/> (or at the root).</summary>
    protected static TutorialArrow MakeArrow(Transform? parent = null)
    {
        var root = new GameObject("Tutorial Arrow");
        if (parent is not null)
            root.Transform.SetParent(parent, false);
        var holder = new GameObject("Holder");
        holder.Transform.SetParent(root.Transform, false);
        new GameObject("Model").Transform.SetParent(holder.Transform, false);
        return root.AddComponent<TutorialArrow>();
    }

    /// <summary>A named place, registered when it first becomes active.</summary>
    protected static GameObject MakeMarker(string title, System.Numerics.Vector3 position, bool sticky = false)
    {
        var marker = new GameObject(title + " Marker");
        marker.SetActive(false);
        marker.Transform.Position = position;
        marker.AddComponent<GameHint>().title = title;
        marker.AddComponent<TutorialWaypoint>().isSticky = sticky;
        marker.SetActive(true);
        return marker;
    }

    /// <summary>The class name of the step now waiting, or null.</summary>
    protected string? CurrentStepName => Tutorial.CurrentStepObject?.GetType().Name;

    private static TutorialStepEntry Entry(string text)
    {
        var parts = text.Split('>');
        return new TutorialStepEntry { type = parts[0], target = parts.Length > 1 ? parts[1] : "" };
    }

    private static SkipStepData Jump(string text)
    {
        var parts = text.Split('>');
        return new SkipStepData { UnlockName = parts[0], SkipStep = parts[1] };
    }
}
