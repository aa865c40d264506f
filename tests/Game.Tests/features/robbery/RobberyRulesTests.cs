/*
 * Checks the rules of a robbery on the test floor: when an attempt may start, who comes, and how
 * thieves, hostages and armed bandits behave. Some tests run a whole attempt through
 * AttemptRobbery and step the game until the robbers have walked to their places. Others copy a
 * robber template with Spawned and call its methods or raise the danger events directly, which
 * leaves out the walking. Every test calls StartRobbery first, because the systems, templates and
 * street points come from there.
 */
using System.Numerics;
using Brannoc;
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Features.Robbery;

public sealed class RobberyRulesTests : RobberyFloorTest
{
    /// <summary>
    /// Names the one obstacle a case sets up; None leaves the way open.
    /// </summary>
    public enum Gate { None, Tutorial, UnlockPayment, Menu, Boost, Collection, EmptySafes }

    /// <summary>
    /// Tutorial and UnlockPayment refuse even a forced attempt and leave the cooldown alone.
    /// Collection refuses a forced one too, but restarts the cooldown. A boost stops an unforced
    /// attempt before the cooldown is touched, while a forced one goes through. Empty safes stop
    /// only the unforced attempt, which still uses up its cooldown.
    /// </summary>
    [Theory]
    [InlineData(Gate.None, false, true, true)]
    [InlineData(Gate.Tutorial, true, false, false)]
    [InlineData(Gate.UnlockPayment, true, false, false)]
    [InlineData(Gate.Menu, false, false, true)]
    [InlineData(Gate.Collection, true, false, true)]
    [InlineData(Gate.Boost, false, false, false)]
    [InlineData(Gate.Boost, true, true, true)]
    [InlineData(Gate.EmptySafes, false, false, true)]
    [InlineData(Gate.EmptySafes, true, true, true)]
    public void AnAttemptStartsOnlyWhenEveryGateIsOpenAndRestartsTheCooldownOnceTried(Gate gate, bool forced, bool starts, bool cooledDown)
    {
        StartRobbery();
        var safe = MakeLootedSafe(new Vector3(0, 0, -8), amount: gate == Gate.EmptySafes ? 0 : 5);
        // A forced attempt must start although 500 seconds are still to wait; an unforced one gets
        // a delay that has already run out.
        Game.NextRobberyDelay = forced ? 500f : 0f;
        switch (gate)
        {
            case Gate.Tutorial: Player.TutorialStage = 8; break;
            case Gate.UnlockPayment: Game.LastUnlocksDeposit = 100f; break;
            case Gate.Menu: Game.IsUpgradesShopMenuOpen = true; break;
            case Gate.Collection: Game.IsCollectionInProgress = true; break;
            case Gate.Boost: Game.ActiveBoosts.Add(default); break;
        }
        // Taken after the case is set up, so any difference afterwards comes from the attempt
        // itself.
        var before = Game.NextRobberyDelay;
        Robbery.AttemptRobbery(forced);
        Assert.Equal(starts, Game.IsRobberyInProgress);
        Assert.Equal(cooledDown, Game.NextRobberyDelay != before);
        // A forced robbery of an empty bank puts something into the safe to steal: between 10 and
        // 24 items.
        if (gate == Gate.EmptySafes && forced)
            Assert.InRange(safe.GetAmount(), 10, 24);
    }

    [Fact]
    public void TheFirstAttemptComesAfterMostOfACooldownAndTheRemoteCooldownReplacesTheDesignersFromTheNextOn()
    {
        StartRobbery();
        Robbery.robberyCooldown = 100f;
        // Initialised again so that the first delay is drawn from the cooldown of 100 just set,
        // landing 80 to 120 seconds from now.
        Robbery.OnInit();
        Assert.InRange(Game.NextRobberyDelay - Time.TimeSinceStart, 80f, 120f);
        Robbery.FetchRemoteConfigData(new Dictionary<string, string> { [RobberySystem.CooldownKey] = "45.5" });
        Assert.Equal(45.5f, Robbery.robberyCooldown);
        Assert.Contains("Fetched robbery cooldown from config: 45.5", Log.Messages(LogSeverity.Info));
        // A value that is not a number keeps the earlier 45.5 and logs one error.
        Robbery.FetchRemoteConfigData(new Dictionary<string, string> { [RobberySystem.CooldownKey] = "soon" });
        Assert.Equal(45.5f, Robbery.robberyCooldown);
        Assert.Single(Log.Messages(LogSeverity.Error));
    }

    [Fact]
    public void TheStartIsReportedWithTheSafetyLevelAndBringsOneThiefPerLootingPointAndOneBanditPerPost()
    {
        StartRobbery();
        Game.SafetyLevel = 1;
        MakeLootedSafe(new Vector3(0, 0, -8), amount: 40);
        MakeLootedSafe(new Vector3(6, 0, -8), amount: 40, uniqueId: 1);
        var post = MakeBanditPost(new Vector3(-4, 0, -10), facing: 90f);
        Robbery.AttemptRobbery(true);
        var robbery = Assert.Single(FakeAnalytics.Events, e => e.Name == "robbery");
        Assert.Equal(1, robbery.Parameters["robberyLevel"]);
        Assert.Equal(2, ThiefComponent.Hashset.Count);
        // Two looting points bring two thieves and the post brings one armed bandit. Thieves are
        // bandits as well, which makes three, and just one of them aims.
        Assert.Equal(3, BanditComponent.Hashset.Count);
        var bandit = Assert.Single(BanditComponent.Hashset, b => b.IsAiming());
        // Long enough for the bandit to walk in from the street. With no path left it has arrived,
        // and it must have taken over the post's facing.
        StepSeconds(4f);
        Assert.False(bandit.GetNavAgent()!.HasPath, $"{bandit.Transform.Position}");
        Assert.InRange(Vector3.Distance(bandit.Transform.Position, post.Position), 0f, 1.5f);
        Assert.Equal(post.Forward.X, bandit.Transform.Forward.X, 2);
        Assert.Equal(post.Forward.Z, bandit.Transform.Forward.Z, 2);
    }

    [Fact]
    public void ALeavingThiefWalksOnThroughAnotherDropZoneToTheExit()
    {
        StartRobbery();
        Game.SafetyLevel = 0;
        Player.IsNoRvsEnabled = true;
        MakeLootedSafe(new Vector3(0, 0, -8), amount: 40);
        // A safe's drop zone on the way from the looted safe to the street's exit.
        MakeSafeAt(Cash, new Vector3(9, 0, -11.5f), 50, 1, 10);
        Robbery.AttemptRobbery(true);
        var thief = Assert.Single(ThiefComponent.Hashset);
        // Gives the thief time to reach its safe; having a storage shows that it did, so what
        // follows is a thief on its way out.
        StepSeconds(4f);
        Assert.True(thief.GetStorage());
        RobberyScreen.PoliceButtonClicked();
        Assert.False(Game.IsRobberyInProgress);

        StepSeconds(20f);
        // A destroyed object counts as false, so this passes once the thief has left the floor.
        // Otherwise the message shows where it got stuck.
        Assert.False(thief, thief ? $"{thief.Transform.Position}" : "");
    }

    [Fact]
    public void AThiefTakesOneItemPerTheftAndReportsWhenItsStackIsFullOrItsSafeEmpty()
    {
        StartRobbery();
        var full = MakeLootedSafe(new Vector3(0, 0, -8), amount: 40);
        var empty = MakeLootedSafe(new Vector3(6, 0, -8), amount: 0, uniqueId: 1);
        var reported = new List<ThiefComponent>();
        ThiefComponent.OnStackFilled += reported.Add;
        var thief = Spawned(Robbery.thiefTemplate!).GetComponent<ThiefComponent>()!;
        var late = Spawned(Robbery.thiefTemplate!).GetComponent<ThiefComponent>()!;
        // With room for 16, fifteen thefts must go unreported and the sixteenth fills the stack.
        // The safe then holds 40 - 16 = 24.
        thief.GetStack()!.SetCapacity(16);
        thief.RegistedDropzone(DropzoneComponent.Hashset.First(z => z.GetStorage() == full));
        late.RegistedDropzone(DropzoneComponent.Hashset.First(z => z.GetStorage() == empty));
        // A thief keeps the first safe it reached.
        thief.RegistedDropzone(DropzoneComponent.Hashset.First(z => z.GetStorage() == empty));
        for (var theft = 1; theft <= 15; theft++)
            thief.AttemptToSteal();
        Assert.DoesNotContain(thief, reported);
        thief.AttemptToSteal();
        // Here the safe is what ends the theft: the first attempt finds nothing, so the thief
        // reports with an empty stack.
        late.AttemptToSteal();
        Assert.Equal([thief, late], reported);
        Assert.Equal(24, full.GetAmount());
        Assert.Equal(16, thief.GetStack()!.Count);
        Assert.Equal(0, late.GetStack()!.Count);
    }

    [Fact]
    public void AHostageIsHeldOnceAndGetsItsOwnMoveBack()
    {
        StartRobbery();
        var player = MakePlayer(Vector3.Zero);
        var animator = player.GetComponentInChildren<Animator>()!;
        animator.AddParameter(HostageComponent.HostageFlag, AnimatorParameterType.Bool);
        var hostage = player.GameObject.AddComponent<HostageComponent>();
        // Something to carry, so that the zero count after Convert shows that being taken hostage
        // empties the stack.
        Put(player.GetStack()!, Cash);
        animator.SetFloat("MoveSpeed", 0.7f);
        hostage.Convert();
        animator.SetFloat("MoveSpeed", 0.1f);
        // The second call must not store 0.1 as the speed to restore. Deconvert gives back 0.7,
        // the value from before the first Convert.
        hostage.Convert();
        Assert.True(animator.GetBool(HostageComponent.HostageFlag));
        Assert.Equal(0, player.GetStack()!.Count);
        Assert.Equal(hostage.hostageSpeed, player.GetMover()!.GetSpeed());
        hostage.Deconvert();
        Assert.False(animator.GetBool(HostageComponent.HostageFlag));
        Assert.Equal(0.7f, animator.GetFloat("MoveSpeed"));
        Assert.Equal(player.GetMover()!.GetMaxSpeed(), player.GetMover()!.GetSpeed());
    }

    [Fact]
    public void AnyoneNearAnIdleArmedBanditMakesItAimAtThePlayer()
    {
        StartRobbery();
        var player = MakePlayer(new Vector3(10, 0, 0));
        Game.PlayerTransform = player.Transform;
        var bandit = Spawned(Robbery.banditTemplate!).GetComponent<BanditComponent>()!;
        var danger = bandit.GetComponentInChildren<DangerComponent>()!;
        var client = new GameObject("Client").Transform;
        // The client stands along Z from the bandit and the player along X. A forward X of 1
        // therefore proves that the bandit turned to the player and not to the one who came near.
        client.Position = new Vector3(0, 0, -3);
        DangerComponent.OnDangerEntered.Invoke(danger, client);
        Assert.True(bandit.GetAnimator()!.GetBool(BanditComponent.AimingFlag));
        // The stay event is raised on each of 60 frames, which gives the bandit time to finish its
        // turn.
        for (var i = 0; i < 60; i++)
        {
            DangerComponent.OnDangerStay.Invoke(danger, client);
            Engine.Step();
        }
        Assert.Equal(1f, bandit.Transform.Forward.X, 2);
        DangerComponent.OnDangerExited.Invoke(danger, client);
        Assert.False(bandit.GetAnimator()!.GetBool(BanditComponent.AimingFlag));
    }

    /// <summary>
    /// Puts a working copy of a template into the game without a robbery, so a test can drive a
    /// single robber by hand.
    /// </summary>
    private static GameObject Spawned(GameObject template)
    {
        var robber = EngineObject.Instantiate(template);
        robber.SetActive(true);
        return robber;
    }
}
