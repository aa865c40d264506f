/*
 * Runs one play as a chain of coroutines that start one another, beginning once Prepare has reset
 * the scene. Play brings in a collector and bag, BagInPlace opens the screen when the bag arrives,
 * and CollectionAnimation moves one pack per run, then restarts itself or hands over to
 * CompleteCollection or FailCollection. CompleteCollection returns to Play while the case has
 * packs; otherwise both endings go through EndPlay. Packs are reused between plays, so OnInit has
 * to record their poses before the first Prepare, and they must leave a bag before it is
 * destroyed.
 */
using System.Collections;
using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// The collection minigame: collectors come one after another with an open bag; while a finger is down packs jump
/// from the money case into the bag; releasing in time has the collector carry the bag away, holding on past the
/// bag's capacity bursts it. The play ends when the case is empty or a bag bursts.
/// </summary>
/// <remarks>The bag's rules are <see cref="CollectionBag"/>; this class is the choreography around them. Main thread only.</remarks>
public sealed class CollectionMinigame : BaseMinigameWithScreen<CollectionMinigameUI>, IIniting
{
    private static readonly Vector3 FacingSide = new(0f, 90f, 0f);
    private static readonly Vector3 FacingBack = new(0f, 180f, 0f);
    /// <summary>
    /// Local to the collector's BagPoint, unlike the two facings above, which are world angles.
    /// </summary>
    private static readonly Vector3 InHandAngles = new(5f, 10f, 4f);

    public CollectorMinigameComponent? collectorTemplate;
    public Transform? collectorStartPosition;
    public Transform? collectorEndPosition;
    public Transform? collectorStayPosition;
    /// <summary>
    /// Seconds for the collector's walk in and for its walk out.
    /// </summary>
    public float collectorTimeTransitionToEndPosition = 1.2f;
    public Transform? moneyRoot;
    public BagComponent? bagTemplate;
    public Transform? bagEndPosition;
    /// <summary>
    /// The "ToStartPosition" times belong to the bag's way back to the collector's hand, the
    /// "ToEndPosition" times to its way out to bagEndPosition.
    /// </summary>
    public float bagMovingTimeTransitionToStartPosition = 0.4f;
    public float bagMovingTimeTransitionToEndPosition = 0.4f;
    /// <summary>
    /// Also times the turn of each pack as it jumps.
    /// </summary>
    public float bagRotateTimeTransitionToStartPosition = 0.3f;
    public float bagRotateTimeTransitionToEndPosition = 0.4f;
    public MoneyCaseComponent? moneyCase;
    public AudioSource? audioSource;

    /// <summary>
    /// Packs now parented to the bag; PutBackBaggedMoney needs this set to get them out again.
    /// </summary>
    private readonly HashSet<GameObject> baggedMoney = [];
    private readonly Dictionary<GameObject, MoneyPackData> moneyDictionary = [];
    private readonly Func<bool> holding = MinigamePointer.IsHeld;
    private CollectorMinigameComponent? currentCollector;
    private BagComponent? currentBag;

    /// <summary>The bag being filled, or null.</summary>
    public BagComponent? CurrentBag => currentBag;

    /// <summary>Collectors that carried a bag away, and bags that burst, in this play.</summary>
    public int BagsTaken { get; private set; }

    public int BagsBurst { get; private set; }

    /// <summary>
    /// Records each pack's pose while it still lies in its starting place. Without moneyRoot the
    /// dictionary stays empty and Prepare has no packs to restore.
    /// </summary>
    public void OnInit()
    {
        if (!moneyRoot)
            return;
        for (var i = 0; i < moneyRoot!.ChildCount; i++)
        {
            var pack = moneyRoot.GetChild(i);
            moneyDictionary[pack.GameObject] = new MoneyPackData(pack.LocalPosition, pack.LocalEulerAngles, pack.LocalScale);
        }
    }

    public override void Prepare()
    {
        base.Prepare();
        // Routines stop before the cast is destroyed, so that none resumes on a collector or bag
        // that is gone.
        StopAllRoutines();
        ClearCast();
        screen.ShowPurpose();
        BagsTaken = 0;
        BagsBurst = 0;
        foreach (var (pack, data) in moneyDictionary)
        {
            // A tween still running would write over the pose restored below.
            Tweening.Kill(pack.Transform);
            pack.Transform.SetParent(moneyRoot, worldPositionStays: false);
            pack.Transform.LocalPosition = data.Position;
            pack.Transform.LocalEulerAngles = data.Angles;
            pack.Transform.LocalScale = data.Scale;
            pack.SetActive(true);
        }
        // ResetCash lists the children the case has at this moment, so the packs are reparented
        // first.
        moneyCase?.ResetCash();
        baggedMoney.Clear();
        StartRoutine(Play());
    }

    /// <summary>Turns <paramref name="target"/> to <paramref name="angles"/> over <paramref name="seconds"/>, locally or in world space.</summary>
    public static Tween Rotater(Transform target, Vector3 angles, float seconds, bool isLocal) =>
        isLocal ? target.LocalRotateTo(angles, seconds) : target.RotateTo(angles, seconds);

    private IEnumerator Play()
    {
        // Without these references no collector can come, so the play finishes at once instead of
        // leaving its caller waiting.
        if (!collectorTemplate || !bagTemplate || !collectorStartPosition || !collectorEndPosition)
        {
            Finish();
            yield break;
        }
        var start = collectorStartPosition!;
        var collector = Instantiate(collectorTemplate!, start.Position, start.Rotation, start.Parent);
        currentCollector = collector;
        var bag = Instantiate(bagTemplate!, collector.BagPoint);
        bag.Transform.LocalPosition = Vector3.Zero;
        currentBag = bag;
        collector.Moving(true);
        var end = collectorEndPosition!;
        collector.Transform.MoveTo(end.Position, collectorTimeTransitionToEndPosition).OnComplete(() =>
        {
            collector.Put();
            collector.Moving(false);
            Rotater(collector.Transform, end.EulerAngles, 0.5f, false);
        });
        yield return new WaitForSeconds(collectorTimeTransitionToEndPosition);

        bag.OpenBag();
        if (collectorStayPosition)
            collector.Transform.MoveTo(collectorStayPosition!.Position, 0.25f);
        yield return new WaitForSeconds(0.5f);

        // The bag leaves the collector's hierarchy with its world pose kept, so the collector's
        // later turn doesn't swing it round.
        bag.Transform.SetParent(start.Parent, worldPositionStays: true);
        // Without an end position the bag "moves" to where it already is, which still completes
        // the tween and so still calls BagInPlace.
        var bagEnd = bagEndPosition ? bagEndPosition!.Position : bag.Transform.Position;
        if (bagEndPosition)
            Rotater(bag.Transform, bagEndPosition!.EulerAngles, bagRotateTimeTransitionToEndPosition, false);
        bag.Transform.MoveTo(bagEnd, bagMovingTimeTransitionToEndPosition).OnComplete(this, static s => s.BagInPlace());
        yield return new WaitForSeconds(bagRotateTimeTransitionToEndPosition);
        Rotater(collector.Transform, FacingSide, 0.5f, false);
    }

    private void BagInPlace()
    {
        if (currentBag is not { } bag)
            return;
        screen.Open();
        screen.EnabledCapacitySlider();
        screen.SetBagCapacitySlider(bag.Capacity);
        StartRoutine(CollectionAnimation());
    }

    /// <summary>
    /// One run handles one pack. With the finger still down the wait ends at once, so packs follow
    /// each other; after the last one lands, the next run gets null from GetCash and the collector
    /// takes the bag.
    /// </summary>
    private IEnumerator CollectionAnimation()
    {
        yield return new WaitUntil(holding);
        // The bag is tested first, so no pack is removed from the case when there is no bag to
        // take it.
        if (currentBag is not { } bag || moneyCase?.GetCash() is not { } pack)
        {
            StartRoutine(CompleteCollection());
            yield break;
        }
        var landing = NextLandingPoint(bag);
        Tweening.Kill(pack.Transform);
        Rotater(pack.Transform, Vector3.Zero, bagRotateTimeTransitionToStartPosition, true);
        pack.Transform.ScaleTo(pack.Transform.LocalScale / 1.4f, 0.4f);
        // The result is kept until landing, as a pack that doesn't fit jumps all the same. With
        // capacity 3 the fourth pack gets false and the count stays 3; it bursts the bag if the
        // finger is still down 0.4 s later, while a release during the jump saves it.
        var canPut = bag.PutCash();
        screen.UpdateBagCapacitySlider(bag.Capacity, bag.CurrentCapacity);
        pack.Transform.JumpTo(landing, 1f, 1, 0.4f);
        yield return new WaitForSeconds(0.4f);

        // Three loose copies make the heap look fuller. They are not in baggedMoney, so they never
        // return to the case. With the pack's own call, the landing point rises four times per
        // pack, 0.08 in all.
        for (var i = 0; i < 3; i++)
        {
            var at = NextLandingPoint(bag);
            var copy = Instantiate(pack, bag.CashPutPosition);
            copy.Transform.Position = at;
            copy.Transform.LocalEulerAngles = new Vector3(GameRandom.Range(0f, 360f), GameRandom.Range(0f, 360f), GameRandom.Range(0f, 360f));
        }
        if (audioSource)
            audioSource!.Play();
        pack.Transform.SetParent(bag.Transform, worldPositionStays: true);
        baggedMoney.Add(pack);
        VibrationsSystem.i?.Vibrate((int)HapticPattern.SoftImpact);
        // The next pack lands at least 0.4 s later, after this 0.2 s tween has ended, so each
        // reading starts from a settled scale and five packs add 0.2 to Z.
        var scale = bag.Transform.LocalScale;
        bag.Transform.ScaleTo(new Vector3(scale.X, scale.Y, scale.Z + 0.04f), 0.2f);

        switch (CollectionBag.AfterLanding(canPut, MinigamePointer.IsHeld()))
        {
            case CollectionStep.NextPack:
                StartRoutine(CollectionAnimation());
                break;
            case CollectionStep.Burst:
                StartRoutine(FailCollection());
                break;
            default:
                StartRoutine(CompleteCollection());
                break;
        }
    }

    private IEnumerator CompleteCollection()
    {
        if (currentCollector is not { } collector || currentBag is not { } bag)
            yield break;
        collector.Put();
        VibrationsSystem.i?.Vibrate((int)HapticPattern.Success);
        if (collectorEndPosition)
            Rotater(collector.Transform, collectorEndPosition!.EulerAngles, 0.5f, false);
        yield return new WaitForSeconds(0.4f);

        screen.ResetSlider();
        Rotater(collector.Transform, FacingBack, 0.5f, false);
        Tweening.Kill(bag.Transform);
        bag.Transform.SetParent(collector.BagPoint, worldPositionStays: true);
        Rotater(bag.Transform, InHandAngles, bagRotateTimeTransitionToStartPosition, true);
        bag.CloseBag();
        bag.Transform.LocalMoveTo(Vector3.Zero, bagMovingTimeTransitionToStartPosition);
        yield return new WaitForSeconds(bagMovingTimeTransitionToStartPosition);

        // The bag now hangs under the collector and is destroyed along with it.
        currentBag = null;
        BagsTaken++;
        var start = collectorStartPosition!;
        collector.Transform.TurnTowards(start.Position, 0.1f);
        collector.Moving(true);
        // Has to come before the collector is destroyed, or the packs inside its bag would go too.
        PutBackBaggedMoney();
        collector.Transform.MoveTo(start.Position, collectorTimeTransitionToEndPosition);
        yield return new WaitForSeconds(collectorTimeTransitionToEndPosition);

        Destroy(collector.GameObject);
        currentCollector = null;
        // HavingCash looks at the case's list, not its children, so packs just put back don't
        // count until Prepare calls ResetCash.
        if (moneyCase && moneyCase!.HavingCash)
        {
            StartRoutine(Play());
            yield break;
        }
        EndPlay();
    }

    private IEnumerator FailCollection()
    {
        if (currentCollector is not { } collector || currentBag is not { } bag)
            yield break;
        screen.FailSliderScaling();
        // Frees the packs, including the one that didn't fit, before the bag bursts.
        PutBackBaggedMoney();
        bag.Explosion();
        BagsBurst++;
        VibrationsSystem.i?.Vibrate((int)HapticPattern.Success);
        yield return new WaitForSeconds(0.5f);

        collector.Fail();
        yield return new WaitForSeconds(2f);

        // The play finishes here, and the cast stays in view for one more second. A Prepare in
        // that second stops this routine and clears the cast itself.
        EndPlay();
        yield return new WaitForSeconds(1f);

        ClearCast();
    }

    private void EndPlay()
    {
        screen.HidePurpose();
        // The screen is hidden only when the system is registered; Finish runs either way.
        if (Bootstrap.Systems.Contains(typeof(CollectionSystem)))
            Bootstrap.GetSystem<CollectionSystem>().HideScreen();
        Finish();
    }

    /// <summary>The bagged packs go back under the case, switched off, until the next play puts them in place.</summary>
    private void PutBackBaggedMoney()
    {
        foreach (var pack in baggedMoney)
        {
            Tweening.Kill(pack.Transform);
            pack.Transform.SetParent(moneyRoot, worldPositionStays: false);
            pack.SetActive(false);
        }
        baggedMoney.Clear();
    }

    /// <summary>
    /// Can be called at any stage, since missing objects are skipped. Packs come out first because
    /// destroying the bag would destroy its children.
    /// </summary>
    private void ClearCast()
    {
        PutBackBaggedMoney();
        if (currentBag)
            Destroy(currentBag!.GameObject);
        if (currentCollector)
            Destroy(currentCollector!.GameObject);
        currentBag = null;
        currentCollector = null;
    }

    /// <summary>A point in the bag a little off its landing point sideways; the landing point rises by 0.02 each time.</summary>
    private static Vector3 NextLandingPoint(BagComponent bag)
    {
        // The point returned uses the height before the rise, so the first one lies level with the
        // landing point's starting height.
        var put = bag.CashPutPosition;
        var at = put.Position + new Vector3(GameRandom.Range(-0.15f, 0.15f), 0f, GameRandom.Range(-0.15f, 0.15f));
        put.LocalPosition += new Vector3(0f, 0.02f, 0f);
        return at;
    }
}

/// <summary>A money pack's local pose at the start of the scene.</summary>
public readonly record struct MoneyPackData(Vector3 Position, Vector3 Angles, Vector3 Scale);
