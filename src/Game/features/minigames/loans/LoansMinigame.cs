/*
 * Each play is a queue of applicant and form pairs built by Prepare and worked from the front.
 * MoveClient walks the front applicant in, SitDown seats it and then opens the desk to swipes, and
 * OnUpdate passes a decided swipe to PutStamp. That starts the Decide routine, which stamps, sends
 * the applicant off, removes the pair and calls MoveClient again, so the cycle runs until the
 * queue is empty. The flags isWaiting and isProcessing, with currentClient, keep it to one
 * applicant and one decision at a time.
 */
using System.Collections;
using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// The loans minigame: applicants come one by one to the officer's desk; a swipe right stamps the form approved, left
/// rejected; the applicant reacts and leaves (through the exit, or back where it came from) and the next comes. Any
/// decision is accepted; after the last applicant the play ends.
/// </summary>
/// <remarks>The swipe's rule is <see cref="LoanSwipe"/>. Swipes while no applicant waits are dropped. Main thread only.</remarks>
public sealed class LoansMinigame : BaseMinigameWithScreen<LoansMinigameUI>, IIniting, IUpdating
{
    private static readonly Vector3 Seated = new(0f, 90f, 0f);
    private static readonly Vector3 FacingExit = Vector3.Zero;
    private static readonly Vector3 FacingBack = new(0f, 180f, 0f);

    public int clientsAmount = 5;
    public Transform? handTransform;
    public Transform? offhandTransform;
    public Transform? sitPoint;
    public Transform? exitPoint;
    public Transform? coachPoint;
    public Transform? spawnPoint;
    public Transform? blanksPoint;
    public Transform? garbagePoint;
    public GameObject? blankTemplate;
    public GameObject? clientTemplate;
    public AudioClip? stampSound;
    public Transform? stampPoint;
    public Transform? defaultPoint;

    /// <summary>
    /// The front pair is the applicant being served; it stays in the list until Decide has
    /// destroyed both of its objects.
    /// </summary>
    private readonly List<(GameObject Client, GameObject Blank)> blanksInClients = [];
    private int clientCount;
    /// <summary>
    /// Set once the applicant has turned in its seat and cleared only at the end of Decide, so it
    /// stays true while a decision runs.
    /// </summary>
    private bool isWaiting;
    private bool isProcessing;
    private Vector2 startPosition;
    private AudioSource? audioSource;
    private GameObject? currentClient;

    /// <summary>The applicant at the desk waits for a swipe.</summary>
    public bool IsWaiting => isWaiting;

    /// <summary>
    /// True from an accepted swipe until that applicant and its form are destroyed, about 4 s
    /// later.
    /// </summary>
    public bool IsProcessing => isProcessing;

    public int ClientCount => clientCount;

    /// <summary>
    /// Unlike ClientCount, the two tallies survive the end of the play and are zeroed only by the
    /// next Prepare.
    /// </summary>
    public int Approved { get; private set; }

    public int Rejected { get; private set; }

    public void OnInit() => audioSource = GetComponent<AudioSource>();

    public override void Prepare()
    {
        base.Prepare();
        // Routines stop before the queue is cleared: a Decide left running would go on with
        // destroyed objects and then call MoveClient on the new queue.
        StopAllRoutines();
        Clear();
        Approved = 0;
        Rejected = 0;
        // Without either template the queue stays empty, and the play finishes at the first
        // MoveClient, 0.2 s later.
        for (var i = 0; i < clientsAmount && clientTemplate && blankTemplate; i++)
        {
            var client = Instantiate(clientTemplate!, spawnPoint);
            client.Transform.LocalPosition = Vector3.Zero;
            var blank = Instantiate(blankTemplate!, blanksPoint);
            // Forms are stacked with the first applicant's on top: for five, the first lies at 5 *
            // 0.0045 = 0.0225 and the last at 0.0045.
            blank.Transform.LocalPosition = new Vector3(0f, (clientsAmount - i) * 0.0045f, 0f);
            blanksInClients.Add((client, blank));
        }
        StartRoutine(MoveFirstClient());
        screen.ShowTutorial();
        // The circles must exist before RebuildProgress, which only repaints those already in the
        // row; Clear has removed the old ones.
        screen.CreateProgress(clientsAmount);
        screen.RebuildProgress(0);
    }

    public void OnUpdate()
    {
        if (MinigamePointer.WentDown())
        {
            startPosition = MinigamePointer.Position();
            screen.HideTutorial();
        }
        if (!MinigamePointer.WentUp(out var end))
            return;
        // A press at x 300 released at 200 gives false, a rejection; equal x values give null and
        // no stamp.
        if (LoanSwipe.Decide(startPosition.X, end.X) is { } isGood)
            PutStamp(isGood);
        startPosition = Vector2.Zero;
    }

    /// <summary>Stamps the waiting applicant's form; dropped unless an applicant waits and no decision is under way.</summary>
    public void PutStamp(bool isGood)
    {
        if (blanksInClients.Count == 0 || !isWaiting || isProcessing || currentClient is null)
            return;
        isProcessing = true;
        StartRoutine(Decide(blanksInClients[0], isGood));
    }

    /// <summary>The next applicant walks to the desk; after the last one the play ends.</summary>
    public void MoveClient()
    {
        if (blanksInClients.Count == 0)
        {
            Finish();
            clientCount = 0;
            Clear();
            return;
        }
        // Does nothing while an applicant is still walking in, seated or leaving, so a repeated
        // call can't start a second walk.
        if (currentClient is not null || isWaiting)
            return;
        var client = blanksInClients[0].Client;
        currentClient = client;
        Walking(client, true);
        var sit = sitPoint ? sitPoint!.Position : client.Transform.Position;
        client.Transform.MoveTo(sit, 2f).OnComplete(this, static s => s.SitDown());
    }

    private void SitDown()
    {
        // Clear may have dropped the applicant before its walk completed.
        if (currentClient is not { } client)
            return;
        Walking(client, false);
        client.GetComponentInChildren<Animator>()?.SetTrigger("Sit");
        if (coachPoint)
            client.Transform.MoveTo(coachPoint!.Position, 0.5f);
        // Swipes count only from the end of this turn, 2.5 s after the applicant set off.
        client.Transform.LocalRotateTo(Seated, 0.5f).OnComplete(this, static s => s.isWaiting = true);
    }

    private IEnumerator MoveFirstClient()
    {
        yield return new WaitForSeconds(0.2f);
        MoveClient();
    }

    /// <summary>
    /// Plays one decision from stamp to departure in timed steps, 4.05 s in all, and hands over to
    /// the next applicant.
    /// </summary>
    private IEnumerator Decide((GameObject Client, GameObject Blank) pair, bool isGood)
    {
        var (client, blank) = pair;
        if (handTransform && stampPoint)
            handTransform!.JumpTo(stampPoint!.Position, 0.2f, 1, 0.4f);
        // As long as the hand's jump, so the sound and the mark come when it lands.
        yield return new WaitForSeconds(0.4f);

        if (audioSource && stampSound is not null)
        {
            audioSource!.Pitch = GameRandom.Range(0.88f, 1.11f);
            audioSource.PlayOneShot(stampSound);
        }
        VibrationsSystem.i?.Vibrate((int)HapticPattern.SoftImpact);
        // The form's child 1 is the rejected mark and child 2 the approved one; a form with too
        // few children simply shows none.
        var mark = isGood ? 2 : 1;
        if (blank.Transform.ChildCount > mark)
            blank.Transform.GetChild(mark).GameObject.SetActive(true);
        if (handTransform && defaultPoint)
            handTransform!.JumpTo(defaultPoint!.Position, 0.2f, 1, 0.4f);
        yield return new WaitForSeconds(0.4f);

        if (offhandTransform)
            offhandTransform!.PunchRotation(new Vector3(0f, 8f, 0f), 0.4f, 6, 1f);
        if (garbagePoint)
            blank.Transform.MoveTo(garbagePoint!.Position, 1f);
        client.GetComponentInChildren<ReactionComponent>()?.Play(isGood ? ReactionType.Happy : ReactionType.Angry);
        clientCount++;
        if (isGood)
            Approved++;
        else
            Rejected++;
        screen.RebuildProgress(clientCount);
        client.GetComponentInChildren<Animator>()?.SetTrigger("StandUp");
        // The delay and the move take 0.75 + 0.35 = 1.1 s, which fits within the 1.25 s wait
        // before the applicant turns to leave.
        if (sitPoint)
            client.Transform.MoveTo(sitPoint!.Position, 0.35f).SetDelay(0.75f);
        yield return new WaitForSeconds(1.25f);

        Walking(client, true);
        client.Transform.LocalRotateTo(isGood ? FacingExit : FacingBack, 0.5f);
        yield return new WaitForSeconds(0.5f);
        var way = isGood ? exitPoint : spawnPoint;
        if (way)
            client.Transform.MoveTo(way!.Position, 1.5f);
        yield return new WaitForSeconds(1.5f);

        Destroy(client);
        Destroy(blank);
        // The flags, the pair and currentClient must all be released before MoveClient, which
        // otherwise returns early or picks the same applicant again.
        isWaiting = false;
        isProcessing = false;
        blanksInClients.Remove(pair);
        currentClient = null;
        MoveClient();
    }

    private static void Walking(GameObject client, bool walking) =>
        client.GetComponentInChildren<Animator>()?.SetBool("IsWalking", walking);

    /// <summary>
    /// Destroys what is left of the queue and resets the desk and the progress row, both for a new
    /// play and after the last applicant.
    /// </summary>
    private void Clear()
    {
        foreach (var (client, blank) in blanksInClients)
        {
            if (client)
                Destroy(client);
            if (blank)
                Destroy(blank);
        }
        blanksInClients.Clear();
        currentClient = null;
        isWaiting = false;
        isProcessing = false;
        clientCount = 0;
        screen.CleanupProgess();
    }
}
