using System.Collections;
using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// The counting minigame: a pile of banknote stacks, some of them fakes with a visible sign. The player drags the
/// top stack to the counting machine, which counts a real one onto its display and refuses a fake, or to the
/// shredder, which takes anything; the play ends when the pile is empty.
/// </summary>
/// <remarks>
/// The draw and the drop's judgement are <see cref="CountingRules"/>. A press on the pile picks the top stack up; its
/// release judges where it was let go. Main thread only.
/// </remarks>
public sealed class CountingMinigame : BaseMinigameWithScreen<CountingMinigameUI>, IIniting, IUpdating
{
    /// <summary>The child of a stack that is its fake sign.</summary>
    public const int FakeSignChild = 2;

    public const float FinishDelay = 0.1f;

    private static readonly Vector3 HeldAngles = new(-75f, 0f, 0f);
    private static readonly Vector3 MachinePunch = new(0.1f, -0.1f, 0.1f);

    public int minAmount = 5;
    public int maxAmount = 8;
    public Text? machineText;
    public GameObject? countingMachine;
    public GameObject? shreddingMachine;
    public ParticleSystem? shreddingParticles;
    public Transform? moneyPoint;
    public Transform? selectedPoint;
    public Transform? shreddingPoint;
    public Transform? shreddingInnards;
    public Transform? countingInPoint;
    public Transform? countingOutPoint;
    public AudioClip? moneySound;
    public AudioClip? shredSound;
    public AudioClip? countSound;
    public AudioClip? errorSound;
    public List<int> valuesTable = [];
    public float fakeChance = 0.25f;
    public GameObject? moneyTemplate;
    public Camera? mainCamera;

    /// <summary>The height of one stack on the pile, in the machine and on the tray.</summary>
    public float stackHeight = 0.0025f;

    private readonly List<GameObject> moneyList = [];
    private readonly List<GameObject> countingList = [];
    private readonly List<GameObject> moneyToRemove = [];
    private readonly Dictionary<GameObject, int> valuesInMoney = [];
    private readonly char[] display = new char[16];
    private int totalMoney;
    private bool isComplete;
    private bool isProcessing;
    private Vector3 previousPosition;
    private Animator? shredderAnimator;
    private Animator? countingAnimator;
    private GameObject? pickedMoney;
    private AudioSource? audioSource;

    /// <summary>The sum of the real stacks counted this play.</summary>
    public int TotalMoney => totalMoney;

    public bool IsComplete => isComplete;

    /// <summary>A stack is on its way into a machine; nothing can be picked meanwhile.</summary>
    public bool IsProcessing => isProcessing;

    /// <summary>The stack held (from its pick until its move ended), or null.</summary>
    public GameObject? PickedMoney => pickedMoney;

    /// <summary>The stacks still on the pile, bottom first.</summary>
    public IReadOnlyList<GameObject> Pile => moneyList;

    /// <summary>The counted stacks on the output tray.</summary>
    public IReadOnlyList<GameObject> Counted => moneyToRemove;

    public int Shredded { get; private set; }

    public int Refused { get; private set; }

    public static bool IsFake(GameObject stack) =>
        stack.Transform.ChildCount > FakeSignChild && stack.Transform.GetChild(FakeSignChild).GameObject.ActiveSelf;

    public int ValueOf(GameObject stack) => valuesInMoney.GetValueOrDefault(stack);

    public void OnInit()
    {
        audioSource = GetComponent<AudioSource>();
        countingAnimator = countingMachine ? countingMachine!.GetComponentInChildren<Animator>() : null;
        shredderAnimator = shreddingMachine ? shreddingMachine!.GetComponentInChildren<Animator>() : null;
    }

    public override void Prepare()
    {
        base.Prepare();
        StopAllRoutines();
        foreach (var stack in moneyToRemove)
        {
            if (stack)
                Destroy(stack);
        }
        moneyToRemove.Clear();
        foreach (var stack in moneyList)
        {
            if (stack)
                Destroy(stack);
        }
        moneyList.Clear();
        countingList.Clear();
        valuesInMoney.Clear();
        pickedMoney = null;
        isProcessing = false;
        Shredded = 0;
        Refused = 0;

        screen.ShowPurpose();
        screen.ShowTutorial();
        isComplete = false;
        totalMoney = 0;
        UpdateDisplay();

        var count = CountingRules.DrawCount(minAmount, maxAmount);
        for (var i = 0; i < count && moneyTemplate; i++)
        {
            var stack = Instantiate(moneyTemplate!, moneyPoint);
            stack.Transform.LocalPosition = new Vector3(0f, i * stackHeight, 0f);
            stack.Transform.LocalEulerAngles = new Vector3(0f, GameRandom.Range(-8f, 8f), 0f);
            var value = CountingRules.DrawValue(valuesTable);
            if (stack.Transform.ChildCount > FakeSignChild)
                stack.Transform.GetChild(FakeSignChild).GameObject.SetActive(CountingRules.DrawFake(fakeChance));
            var label = value.ToString(NumberTexts.Culture) + "$";
            foreach (var text in stack.GetComponentsInChildren<Text>(true))
                text.Value = label;
            valuesInMoney[stack] = value;
            moneyList.Add(stack);
        }
    }

    public void OnUpdate()
    {
        if (MinigamePointer.WentDown())
            screen.HideTutorial();
        if (pickedMoney)
            DropMoney();
        else
            PickupMoney();
    }

    /// <summary>A press on the pile picks its top stack up, unless the play is over or a stack is on its way into a machine.</summary>
    public void PickupMoney()
    {
        if (isComplete || !MinigamePointer.WentDown() || isProcessing)
            return;
        if (!MinigameRay.Cast(mainCamera, MinigamePointer.Position(), out var hit) || !moneyPoint || hit.Collider.GameObject != moneyPoint!.GameObject)
            return;
        if (pickedMoney || moneyList.Count == 0)
            return;
        var stack = moneyList[^1];
        pickedMoney = stack;
        previousPosition = stack.Transform.Position;
        PlaySound(moneySound, true);
        VibrationsSystem.i?.Vibrate((int)HapticPattern.Selection);
        Tweening.Kill(stack.Transform);
        if (selectedPoint)
            stack.Transform.MoveTo(selectedPoint!.Position, 0.3f).SetEase(Ease.OutBack);
        stack.Transform.LocalRotateTo(HeldAngles, 0.3f);
    }

    /// <summary>The release of a held stack: judged by the machine under the pointer (<see cref="CountingRules.Judge"/>).</summary>
    public void DropMoney()
    {
        if (!MinigamePointer.WentUp(out var position) || pickedMoney is not { } stack)
            return;
        var target = CountingTarget.Elsewhere;
        if (MinigameRay.Cast(mainCamera, position, out var hit))
        {
            var over = hit.Collider.GameObject;
            target = over == countingMachine ? CountingTarget.Counter : over == shreddingMachine ? CountingTarget.Shredder : CountingTarget.Elsewhere;
        }
        Drop(stack, target);
    }

    /// <summary>Lets the held stack go over <paramref name="target"/>.</summary>
    public void Drop(GameObject stack, CountingTarget target)
    {
        switch (CountingRules.Judge(target, IsFake(stack), isProcessing))
        {
            case CountingDrop.Count:
                SendToCounter(stack);
                break;
            case CountingDrop.Refuse:
                PlaySound(moneySound, true);
                PlaySound(errorSound, true);
                VibrationsSystem.i?.Vibrate((int)HapticPattern.Failure);
                Refused++;
                GoBack(stack);
                break;
            case CountingDrop.Shred:
                SendToShredder(stack);
                break;
            case CountingDrop.Return:
                PlaySound(moneySound, true);
                GoBack(stack);
                break;
        }
    }

    /// <summary>When the pile is empty the play is over: 0.1 s later the goal banner goes and the play finishes.</summary>
    public void CountAndFinish()
    {
        if (isComplete || moneyList.Count > 0)
            return;
        isComplete = true;
        StartRoutine(FinishDelayed());
    }

    private void SendToCounter(GameObject stack)
    {
        isProcessing = true;
        if (!countingInPoint)
            return;
        var intake = countingInPoint!;
        stack.Transform.SetParent(intake, worldPositionStays: true);
        Tweening.Kill(stack.Transform);
        stack.Transform.JumpTo(intake.Position + new Vector3(0f, countingList.Count * stackHeight, 0f), 0.25f, 1, 0.3f);
        stack.Transform.RotateTo(intake.LocalEulerAngles, 0.25f).OnComplete(stack, s => InCounter(s));
        PlaySound(moneySound, true);
    }

    private void InCounter(GameObject stack)
    {
        moneyList.Remove(stack);
        countingList.Add(stack);
        VibrationsSystem.i?.Vibrate((int)HapticPattern.Success);
        pickedMoney = null;
        isProcessing = false;
        StartRoutine(EnableCounter());
        Punch(countingMachine);
    }

    private void SendToShredder(GameObject stack)
    {
        isProcessing = true;
        Tweening.Kill(stack.Transform);
        if (shreddingPoint)
        {
            stack.Transform.MoveTo(shreddingPoint!.Position, 0.3f);
            stack.Transform.LocalRotateTo(shreddingPoint.LocalEulerAngles, 0.3f).OnComplete(stack, s => Shred(s));
        }
        else
        {
            Shred(stack);
        }
        PlaySound(moneySound, true);
    }

    private void Shred(GameObject stack)
    {
        VibrationsSystem.i?.Vibrate((int)HapticPattern.SoftImpact);
        shredderAnimator?.SetTrigger("Shred");
        shreddingParticles?.Play();
        PlaySound(shredSound, false);
        Punch(shreddingMachine);
        var inside = shreddingInnards ? shreddingInnards!.Position : stack.Transform.Position;
        stack.Transform.MoveTo(inside, 0.2f).OnComplete(stack, s => ShredDone(s));
    }

    private void ShredDone(GameObject stack)
    {
        moneyList.Remove(stack);
        countingList.Remove(stack);
        valuesInMoney.Remove(stack);
        Destroy(stack);
        Shredded++;
        pickedMoney = null;
        isProcessing = false;
        CountAndFinish();
    }

    private void GoBack(GameObject stack)
    {
        Tweening.Kill(stack.Transform);
        stack.Transform.MoveTo(previousPosition, 0.3f);
        stack.Transform.LocalRotateTo(new Vector3(0f, GameRandom.Range(-8f, 8f), 0f), 0.3f).OnComplete(this, static s => s.pickedMoney = null);
    }

    /// <summary>One run per stack put into the machine: the oldest stack not yet on its way out goes to the tray and is counted.</summary>
    private IEnumerator EnableCounter()
    {
        yield return null;
        GameObject? oldest = null;
        foreach (var stack in countingList)
        {
            if (!moneyToRemove.Contains(stack))
            {
                oldest = stack;
                break;
            }
        }
        if (oldest is null)
            yield break;
        countingAnimator?.SetBool("IsCounting", true);
        PlaySound(countSound, false);
        moneyToRemove.Add(oldest);
        if (!countingOutPoint)
        {
            CountedOut(oldest);
            yield break;
        }
        var tray = countingOutPoint!;
        oldest.Transform.SetParent(tray, worldPositionStays: true);
        oldest.Transform.RotateTo(tray.LocalEulerAngles, 0.3f);
        oldest.Transform.MoveTo(tray.Position + new Vector3(0f, moneyToRemove.Count * stackHeight, 0f), 0.3f).OnComplete(oldest, s => CountedOut(s));
    }

    private void CountedOut(GameObject stack)
    {
        if (!IsFake(stack))
        {
            totalMoney += valuesInMoney.GetValueOrDefault(stack);
            UpdateDisplay();
        }
        countingList.Remove(stack);
        valuesInMoney.Remove(stack);
        if (countingList.Count > 0)
            return;
        countingAnimator?.SetBool("IsCounting", false);
        CountAndFinish();
    }

    private IEnumerator FinishDelayed()
    {
        yield return new WaitForSeconds(FinishDelay);
        screen.HidePurpose();
        moneyList.Clear();
        countingList.Clear();
        valuesInMoney.Clear();
        Finish();
    }

    private void UpdateDisplay()
    {
        if (!machineText)
            return;
        totalMoney.TryFormat(display, out var written, default, NumberTexts.Culture);
        display[written++] = '$';
        machineText!.SetCharacters(display.AsSpan(0, written));
    }

    private static void Punch(GameObject? machine)
    {
        if (!machine)
            return;
        Tweening.Rewind(machine!.Transform);
        Tweening.Kill(machine.Transform);
        machine.Transform.PunchScale(MachinePunch, 0.3f, 6, 1f);
    }

    private void PlaySound(AudioClip? clip, bool isRandom)
    {
        if (!audioSource || clip is null)
            return;
        audioSource!.Pitch = isRandom ? GameRandom.Range(0.9f, 1.1f) : 1f;
        audioSource.PlayOneShot(clip);
    }
}
