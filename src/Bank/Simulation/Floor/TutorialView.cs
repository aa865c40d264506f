using System.Numerics;
using Brannoc;

namespace Bank.Simulation;

/// <summary>The tutorial as a player meets it: the step now waiting, where the arrow points, and the upgrades the steps name.</summary>
public sealed class TutorialView
{
    private SystemRegistry? systemsFrom;
    private TutorialSystem? tutorial;
    private PlayerGameData? records;

    /// <summary>The step now waiting, or null (no tutorial, or it has ended).</summary>
    public TutorialStep? Step => System?.CurrentStepObject;

    /// <summary>Where the arrow points, when it shows.</summary>
    public bool TryArrowTarget(out Vector3 target)
    {
        target = default;
        if (System?.Arrow is not { } arrow || !arrow.GameObject.ActiveInHierarchy || arrow.target is not { } node || !node)
            return false;
        target = node.Position;
        return true;
    }

    /// <summary>The upgrade registered under <paramref name="title"/>, when it is in play.</summary>
    public UpgradeComponent? Registered(string title)
    {
        _ = System;
        return records is { } found && found.GameData.UpgradablesData.TryGetValue(title, out var upgrade) && upgrade &&
               upgrade.GameObject.ActiveInHierarchy ? upgrade : null;
    }

    private TutorialSystem? System
    {
        get
        {
            var systems = Bootstrap.Systems;
            if (ReferenceEquals(systems, systemsFrom))
                return tutorial;
            systemsFrom = systems;
            tutorial = systems.Contains(typeof(TutorialSystem)) ? systems.Get<TutorialSystem>() : null;
            records = systems.Contains(typeof(PlayerGameData)) ? systems.Get<PlayerGameData>() : null;
            return tutorial;
        }
    }
}
