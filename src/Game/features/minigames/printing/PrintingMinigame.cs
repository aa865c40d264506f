/*
 * Prepare puts the dial, camera, machine and old bills back to their starting state, and OnUpdate
 * then turns taps into button presses. Plus and minus change the dial and refresh the display and
 * the print button's look; print works only while the dial is lit. StartPrinting shuts out further
 * taps, moves the camera and schedules EndPrinting, while OnUpdate keeps calling PrintMoney to
 * throw bills. OnInit has to run first, since it collects the buttons that a press is checked
 * against.
 */
using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// The printing minigame: the screen names a goal; the player taps the machine's plus and minus to dial the display
/// to it, then print, which sends bills flying for 3 s while the camera watches them, and the play ends.
/// </summary>
/// <remarks>The dial's rules are <see cref="PrintingDial"/>. Main thread only.</remarks>
public sealed class PrintingMinigame : BaseMinigameWithScreen<PrintingMinigameUI>, IIniting, IUpdating
{
    public const float PrintSeconds = 3f;
    public const float PrintInterval = 0.12f;

    /// <summary>
    /// The upper bound is exclusive, so 10 and 20 give goals from 10 to 19.
    /// </summary>
    public int minAmount = 10;
    public int maxAmount = 20;
    public Camera? mainCamera;
    public Text? digitsText;
    public Animator? moneyMachine;
    public Transform? cashPoint;
    public Transform? moneyCamPoint;
    public Transform? defaultCamPoint;
    public GameObject? plusButton;
    public GameObject? printButton;
    public GameObject? minusButton;
    public AudioClip? buttonSound;
    public AudioClip? printingSound;
    public string onMaterial = "";
    public string offMaterial = "";
    public GameObject? physicalCashTemplate;

    private readonly PrintingDial dial = new();
    private readonly HashSet<GameObject> activeButtons = [];
    /// <summary>
    /// Three characters are enough because the dial stays within 0 to 100.
    /// </summary>
    private readonly char[] digits = new char[3];
    /// <summary>
    /// Stays true after printing ends, until the next Prepare, whereas isPrinting covers only the
    /// printing itself.
    /// </summary>
    private bool isComplete;
    private bool isPrinting;
    private float nextPrint;
    private AudioSource? audioSource;
    private Renderer? printButtonRenderer;

    public PrintingDial Dial => dial;

    public bool IsComplete => isComplete;

    public void OnInit()
    {
        audioSource = GetComponent<AudioSource>();
        printButtonRenderer = printButton ? printButton!.GetComponentInChildren<Renderer>() : null;
        foreach (var button in new[] { plusButton, printButton, minusButton })
        {
            if (button)
                activeButtons.Add(button!);
        }
    }

    public override void Prepare()
    {
        base.Prepare();
        // Cancels a pending EndPrinting, which is targeted at this object; otherwise a restart
        // during printing would have its new play finished by the old timer.
        Tweening.Kill(this);
        isComplete = false;
        isPrinting = false;
        dial.Reset(minAmount, maxAmount);
        UpdateDigits();
        screen.UpdatePurpose(dial.RequiredAmount);
        screen.ShowPurpose();
        screen.ShowTutorial();
        Mount(defaultCamPoint);
        // Stops the glide begun by StartPrinting, which would go on changing the camera's local
        // pose after the remount.
        if (mainCamera)
            Tweening.Kill(mainCamera!.Transform);
        moneyMachine?.SetBool("IsWorking", false);
        SetPrintLook(false);
        if (cashPoint)
        {
            for (var i = cashPoint!.ChildCount - 1; i >= 0; i--)
                Destroy(cashPoint.GetChild(i).GameObject);
        }
    }

    public void OnUpdate()
    {
        // Comes before the completion check because isComplete is already true while bills are
        // flying.
        PrintMoney();
        if (isComplete || !MinigamePointer.WentDown())
            return;
        if (MinigamePointer.Hit(mainCamera) is { } hit)
            AttemptButtonPress(hit.GameObject);
        // Any tap hides the hand, even one that misses the buttons.
        screen.HideTutorial();
    }

    /// <summary>A press on a machine button (any other object does nothing): a click, then plus, minus or print.</summary>
    public void AttemptButtonPress(GameObject button)
    {
        if (isComplete || !activeButtons.Contains(button))
            return;
        // Rewinding before the kill returns the button to its rest position; a kill in mid-punch
        // would leave it displaced, and quick taps would add up.
        Tweening.Rewind(button.Transform);
        Tweening.Kill(button.Transform);
        button.Transform.PunchPosition(new Vector3(0f, -0.1f, 0f), 0.6f, 6, 0f);
        PlaySound(buttonSound, GameRandom.Range(0.9f, 1.1f));
        VibrationsSystem.i?.Vibrate((int)HapticPattern.SoftImpact);
        if (button == plusButton)
            AddAmount(1);
        else if (button == minusButton)
            AddAmount(-1);
        else
            StartPrinting();
    }

    /// <summary>
    /// Refreshes the print look on every change, as the goal can be passed: with a goal of 13,
    /// going from 12 to 13 lights the button and 14 puts it out.
    /// </summary>
    public void AddAmount(int delta)
    {
        dial.AddAmount(delta);
        SetPrintLook(dial.IsLit);
        UpdateDigits();
    }

    /// <summary>Only with the goal on the display: the machine prints for 3 s under the watching camera, then the play ends.</summary>
    public void StartPrinting()
    {
        if (!dial.IsLit)
            return;
        isComplete = true;
        isPrinting = true;
        screen.HidePurpose();
        VibrationsSystem.i?.Vibrate((int)HapticPattern.Success);
        // Keeping the world pose leaves the camera where it is under its new parent, so the moves
        // to local zero glide there in 1 s instead of jumping.
        Mount(moneyCamPoint, keepPose: true);
        if (mainCamera)
        {
            mainCamera!.Transform.LocalMoveTo(Vector3.Zero, 1f);
            mainCamera.Transform.LocalRotateTo(Vector3.Zero, 1f);
        }
        PlaySound(printingSound, 1f);
        moneyMachine?.SetBool("IsWorking", true);
        Tweening.DelayedCall(PrintSeconds, this, static s => s.EndPrinting()).SetTarget(this);
    }

    /// <summary>Every frame while printing: a bill flies out every 0.12 s.</summary>
    public void PrintMoney()
    {
        if (!isPrinting || Time.TimeSinceStart < nextPrint)
            return;
        // Counted from the current frame, so the interval is a minimum: with frames 0.05 s apart,
        // a bill comes every 0.15 s.
        nextPrint = Time.TimeSinceStart + PrintInterval;
        if (!physicalCashTemplate || !cashPoint)
            return;
        // Bills are made under cashPoint, where the next Prepare finds and destroys them.
        var bill = Instantiate(physicalCashTemplate!, cashPoint);
        bill.Transform.LocalPosition = new Vector3(0f, 0f, GameRandom.Range(-0.5f, 0.5f));
        if (bill.GetComponent<Rigidbody>() is { } body)
            body.AddForce(bill.Transform.Right * 4.2f, ForceMode.Impulse);
    }

    /// <summary>The display shows the dialled amount as a plain integer.</summary>
    public void UpdateDigits()
    {
        if (!digitsText)
            return;
        // Formats into the reused buffer; only the characters written are shown, so 7 after 10
        // leaves no stale digit.
        dial.CurrentAmount.TryFormat(digits, out var written, default, NumberTexts.Culture);
        digitsText!.SetCharacters(digits.AsSpan(0, written));
    }

    private void EndPrinting()
    {
        isPrinting = false;
        Finish();
    }

    private void SetPrintLook(bool isLit)
    {
        if (printButtonRenderer)
            printButtonRenderer!.MaterialName = isLit ? onMaterial : offMaterial;
    }

    /// <summary>
    /// Puts the camera under a point, either snapped to the point's own pose or, with keepPose,
    /// unmoved in the world; does nothing if either is missing.
    /// </summary>
    private void Mount(Transform? point, bool keepPose = false)
    {
        if (!mainCamera || !point)
            return;
        var camera = mainCamera!.Transform;
        camera.SetParent(point, worldPositionStays: keepPose);
        if (keepPose)
            return;
        camera.LocalPosition = Vector3.Zero;
        camera.LocalEulerAngles = Vector3.Zero;
    }

    /// <summary>
    /// The source is shared, so each call sets the pitch anew; printing passes 1 to undo the
    /// click's random pitch.
    /// </summary>
    private void PlaySound(AudioClip? clip, float pitch)
    {
        if (!audioSource || clip is null)
            return;
        audioSource!.Pitch = pitch;
        audioSource.PlayOneShot(clip);
    }
}
