using System.Collections;
using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// The safes minigame: a vault door with a dial and a row of lights; a finger drags the dial's pointer round, and
/// resting it on a digit enters that digit. Each right digit of the three-digit code lights one more light; when the
/// lights are full the door swings open while the camera moves through its spots, and the play ends.
/// </summary>
/// <remarks>
/// The code and lights are <see cref="SafeCode"/>, the pointer's selection <see cref="SafeTicker"/>. For the first
/// second of a play digits are highlighted but neither ticked nor taken. Main thread only.
/// </remarks>
public sealed class SafesMinigame : BaseMinigameWithScreen<SafesMinigameUI>, IIniting, IUpdating
{
    public const float GuardSeconds = 1f;
    public const float RadiansToDegrees = 57.29578f;
    public static readonly Vector3 OpenDoor = new(0f, 110f, 0f);

    public Camera? mainCamera;
    public Text? passwordLabel;
    public Transform? safeTicker;
    public Transform? digitsRoot;
    public Transform? doorTransform;
    public List<Renderer> doorLights = [];
    public Transform? camerWalker;
    public List<Transform> cameraPoints = [];
    public Color highlightColor = new(1f, 0.8f, 0.2f);
    public string onMaterial = "";
    public string offMaterial = "";
    public AudioClip? doorSound;
    public AudioClip? tickSound;
    public AudioClip? lightSound;
    public AudioClip? unlockSound;

    private readonly SafeCode code = new();
    private readonly Dictionary<int, Text?> safeDigits = [];
    private readonly char[] label = new char[SafeCode.Length];
    private int currentCameraSpot;
    private float nextTick;
    private bool isComplete;
    private AudioSource? audioSource;

    public SafeCode Code => code;

    public bool IsComplete => isComplete;

    public int CurrentCameraSpot => currentCameraSpot;

    /// <summary>Game time before which digits are neither ticked nor taken.</summary>
    public float NextTick => nextTick;

    /// <summary>The digits of the dial by number.</summary>
    public IReadOnlyDictionary<int, Text?> Digits => safeDigits;

    public void OnInit()
    {
        audioSource = GetComponent<AudioSource>();
        ListenUntilDestroyed(SafeTickerComponent.OnDigitExit, DigitExit);
        ListenUntilDestroyed(SafeTickerComponent.OnDigitEnter, DigitEnter);
        ListenUntilDestroyed(SafeTickerComponent.OnDigitSelected, AttemptDigitInput);
        if (!digitsRoot)
            return;
        for (var i = 0; i < digitsRoot!.ChildCount; i++)
        {
            if (digitsRoot.GetChild(i).GameObject.GetComponent<SafeDigitComponent>() is { } digit)
                safeDigits[digit.GetNumber()] = digit.GetText();
        }
    }

    public override void Prepare()
    {
        base.Prepare();
        StopAllRoutines();
        nextTick = Time.TimeSinceStart + GuardSeconds;
        isComplete = false;
        if (safeTicker)
            safeTicker!.LocalEulerAngles = Vector3.Zero;
        currentCameraSpot = 0;
        if (camerWalker && cameraPoints.Count > 0)
        {
            Tweening.Kill(camerWalker!);
            camerWalker!.Position = cameraPoints[0].Position;
            camerWalker.LocalEulerAngles = cameraPoints[0].LocalEulerAngles;
        }
        if (doorTransform)
        {
            Tweening.Kill(doorTransform!);
            doorTransform!.LocalEulerAngles = Vector3.Zero;
        }
        WhitenDigits();
        screen.ShowTutorial();
        code.Reset(doorLights.Count);
        UpdateLights();
        PreparePassword();
        ProgressCamera(1.2f);
    }

    public void OnUpdate() => HandleInput();

    /// <summary>While a finger is down the dial's pointer turns towards it.</summary>
    public void HandleInput()
    {
        if (isComplete || !MinigamePointer.IsHeld())
            return;
        screen.HideTutorial();
        if (MinigameRay.Cast(mainCamera, MinigamePointer.Position(), out var hit))
            PointAt(hit.Point);
    }

    /// <summary>Turns the pointer about its local z so that its tip points at <paramref name="worldPoint"/>.</summary>
    public void PointAt(Vector3 worldPoint)
    {
        if (!safeTicker)
            return;
        var from = safeTicker!.Position;
        var angle = MathF.Atan2(worldPoint.Y - from.Y, worldPoint.X - from.X) * RadiansToDegrees;
        safeTicker.LocalEulerAngles = new Vector3(0f, 0f, angle - 90f);
    }

    public void DigitEnter(int number)
    {
        WhitenDigits();
        if (safeDigits.GetValueOrDefault(number) is { } text && text)
            text.Color = highlightColor;
        if (Time.TimeSinceStart < nextTick)
            return;
        PlaySound(tickSound, true);
        VibrationsSystem.i?.Vibrate((int)HapticPattern.LightImpact);
    }

    public void DigitExit(int number)
    {
        if (safeDigits.GetValueOrDefault(number) is { } text && text)
            text.Color = Color.White;
    }

    /// <summary>A selected digit: taken when it is the one the code waits for (<c>password[min(progress, 2)]</c>), and not in the first second.</summary>
    public void AttemptDigitInput(int number)
    {
        if (Time.TimeSinceStart < nextTick || !code.Matches(number))
            return;
        PlaySound(unlockSound, false);
        AddProgress();
        VibrationsSystem.i?.Vibrate((int)HapticPattern.SoftImpact);
    }

    public void AddProgress()
    {
        if (isComplete || !code.AddProgress())
            return;
        UpdateLights();
        if (audioSource && lightSound is not null)
        {
            audioSource!.Pitch = 0.8f + 0.1f * code.Progress;
            audioSource.PlayOneShot(lightSound);
        }
        VibrationsSystem.i?.Vibrate((int)HapticPattern.Success);
        if (!code.IsComplete)
            return;
        isComplete = true;
        StartRoutine(FinishDelayed());
    }

    public void UpdateLights()
    {
        for (var i = 0; i < doorLights.Count; i++)
        {
            if (doorLights[i])
                doorLights[i].MaterialName = code.IsLit(i) ? onMaterial : offMaterial;
        }
    }

    /// <summary>The code's label reads the three digits.</summary>
    public void PreparePassword()
    {
        for (var i = 0; i < SafeCode.Length; i++)
            label[i] = (char)('0' + code.Password[i]);
        if (passwordLabel)
            passwordLabel!.SetCharacters(label);
    }

    /// <summary>The camera rig moves on to its next spot (after the last comes the first).</summary>
    public void ProgressCamera(float seconds)
    {
        if (cameraPoints.Count == 0)
            return;
        currentCameraSpot = (currentCameraSpot + 1) % cameraPoints.Count;
        MoveCamera(seconds);
    }

    public void MoveCamera(float seconds)
    {
        if (!camerWalker || cameraPoints.Count == 0)
            return;
        var spot = cameraPoints[currentCameraSpot];
        camerWalker!.MoveTo(spot.Position, seconds);
        camerWalker!.LocalRotateTo(spot.LocalEulerAngles, seconds);
    }

    private IEnumerator FinishDelayed()
    {
        yield return new WaitForSeconds(0.3f);
        ProgressCamera(1f);
        yield return new WaitForSeconds(0.8f);
        PlaySound(doorSound, false);
        if (doorTransform)
            doorTransform!.LocalRotateTo(OpenDoor, 1.6f);
        yield return new WaitForSeconds(0.8f);
        ProgressCamera(1.2f);
        yield return new WaitForSeconds(1.5f);
        Finish();
    }

    private void WhitenDigits()
    {
        foreach (var text in safeDigits.Values)
        {
            if (text)
                text!.Color = Color.White;
        }
    }

    private void PlaySound(AudioClip? clip, bool isRandom)
    {
        if (!audioSource || clip is null)
            return;
        audioSource!.Pitch = isRandom ? GameRandom.Range(0.9f, 1.1f) : 1f;
        audioSource.PlayOneShot(clip);
    }
}
