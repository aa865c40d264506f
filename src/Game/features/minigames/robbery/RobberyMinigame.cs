using System.Collections;
using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// The robbery minigame, after the guards repelled a robbery: a bandit watches a bank hall and looks away now and
/// then; while he looks away the player taps an alarm button, and each press makes him turn back at once. Three
/// different buttons sound the alarm: the guard runs in and fires, the bandit flees, and 3 s later the play ends.
/// </summary>
/// <remarks>The rules are <see cref="RobberyAlarm"/>. There is no way to lose. Main thread only.</remarks>
public sealed class RobberyMinigame : BaseMinigameWithScreen<RobberyMinigameUI>, IIniting, IUpdating
{
    /// <summary>The bandit's local yaw while he watches the hall; a look-away adds one of <see cref="banditAngles"/>.</summary>
    public const float WatchYaw = -190f;

    public const float TurnSeconds = 0.4f;
    public const float AlarmSeconds = 3f;

    private static readonly float[] ShotTimes = [0f, 0.6f, 1.0f, 1.6f];
    private static readonly Vector3 PressPoint = new(0f, 0.185f, 0f);

    public Camera? mainCamera;
    public Transform? handTransform;
    public Transform? guardTransform;
    public Transform? banditTransform;
    public Transform[] buttonTransforms = [];
    public ParticleSystem[] signalParticles = [];
    public Transform? exitPoint;
    public Transform? guardPoint;
    public Transform? defaultHandPoint;
    public AudioSource? otherSource;
    public AudioSource? sirenSource;
    public AudioClip? fireSound;
    public AudioClip? buttonSound;
    public AudioClip? successSound;
    public string onMaterial = "";
    public string offMaterial = "";
    public string inactiveMaterial = "";
    public ParticleSystem? pistolParticles;
    public Animator[] clientAnimators = [];

    /// <summary>The two look-away offsets added to the watching yaw.</summary>
    public float[] banditAngles = [-160f, 140f];

    private readonly RobberyAlarm alarm = new();
    private bool isPressing;
    private int pressedButton;
    private Vector3 banditDefaultAngles;
    private Vector3 banditDefaultPosition;
    private Vector3 guardDefaultAngles;
    private Vector3 guardDefaultPosition;
    private Animator? handAnimator;
    private Animator? guardAnimator;
    private Animator? banditAnimator;
    private ReactionComponent? banditReactor;
    private Transform? handParent;

    public RobberyAlarm Alarm => alarm;

    /// <summary>The alarm has been raised; taps are ignored from then on.</summary>
    public bool IsComplete => alarm.IsComplete;

    /// <summary>The hand is on its way to a button or back.</summary>
    public bool IsPressing => isPressing;

    public void OnInit()
    {
        if (handTransform)
        {
            handParent = handTransform!.Parent;
            handAnimator = handTransform.GameObject.GetComponentInChildren<Animator>(includeInactive: true);
        }
        if (guardTransform)
        {
            guardAnimator = guardTransform!.GameObject.GetComponentInChildren<Animator>(includeInactive: true);
            guardDefaultAngles = guardTransform.LocalEulerAngles;
            guardDefaultPosition = guardTransform.LocalPosition;
        }
        if (banditTransform)
        {
            banditAnimator = banditTransform!.GameObject.GetComponentInChildren<Animator>(includeInactive: true);
            banditReactor = banditTransform.GameObject.GetComponentInChildren<ReactionComponent>(includeInactive: true);
            banditDefaultAngles = banditTransform.LocalEulerAngles;
            banditDefaultPosition = banditTransform.LocalPosition;
        }
    }

    public override void Prepare()
    {
        base.Prepare();
        StopAllRoutines();
        isPressing = false;
        screen.ShowPurpose();
        screen.ShowTutorial();
        alarm.Reset(Time.TimeSinceStart);
        LookBack();
        foreach (var signal in signalParticles)
        {
            if (signal)
                signal.Stop();
        }
        ResetActor(banditTransform, banditAnimator, banditDefaultPosition, banditDefaultAngles);
        ResetActor(guardTransform, guardAnimator, guardDefaultPosition, guardDefaultAngles);
        if (sirenSource)
        {
            Tweening.Kill(sirenSource!);
            sirenSource!.Stop();
        }
        if (handTransform)
        {
            Tweening.Kill(handTransform!);
            handTransform!.SetParent(handParent, worldPositionStays: true);
            if (defaultHandPoint)
                handTransform.Position = defaultHandPoint!.Position;
            handAnimator?.SetBool("IsPressing", false);
        }
        // Every extra calms down, also while the hall is still switched off behind the curtain.
        foreach (var client in clientAnimators)
        {
            if (client)
                client.SetBool("IsScared", false);
        }
    }

    public void OnUpdate()
    {
        if (alarm.IsComplete)
            return;
        RotateBandit(false);
        if (!MinigamePointer.WentDown())
            return;
        if (MinigamePointer.Hit(mainCamera) is { } hit && ButtonOf(hit.Transform) is var button and >= 0)
            PressButton(button);
        screen.HideTutorial();
    }

    /// <summary>
    /// Forced: the bandit watches the hall again at once, angry, and his next look-away is 2.4 to 3.2 s away. Else
    /// his own cycle: once his time has passed he looks away (the free buttons light up) or back.
    /// </summary>
    public void RotateBandit(bool isForceReturn)
    {
        var now = Time.TimeSinceStart;
        if (isForceReturn)
        {
            alarm.Watch(now);
            LookBack();
            return;
        }
        switch (alarm.Tick(now))
        {
            case BanditTurn.LookAway:
                DeactivateButtons(false);
                TurnBandit(WatchYaw + banditAngles[GameRandom.Range(0, banditAngles.Length)]);
                break;
            case BanditTurn.LookBack:
                LookBack();
                break;
        }
    }

    /// <summary>Every button not yet pressed in this play looks locked (<paramref name="isInactive"/>) or pressable; pressed ones stay lit.</summary>
    public void DeactivateButtons(bool isInactive)
    {
        for (var i = 0; i < buttonTransforms.Length; i++)
        {
            if (!alarm.IsPressed(i))
                SetLook(i, isInactive ? inactiveMaterial : offMaterial);
        }
    }

    /// <summary>The hand goes to the button of index <paramref name="button"/>; refused while the bandit watches or the hand is busy.</summary>
    public void PressButton(int button)
    {
        if (!alarm.CanPress || isPressing || button < 0 || button >= buttonTransforms.Length)
            return;
        isPressing = true;
        var target = buttonTransforms[button];
        if (!handTransform || !target)
        {
            Pressed(button);
            return;
        }
        handTransform!.SetParent(target, worldPositionStays: true);
        handAnimator?.SetBool("IsPressing", true);
        Tweening.Kill(handTransform);
        pressedButton = button;
        handTransform.LocalJumpTo(PressPoint, 0.2f, 1, 0.15f).OnComplete(this, static s => s.Pressed(s.pressedButton));
    }

    /// <summary>Three different buttons pressed: the siren sounds, the guard runs in and fires, the bandit flees, and the play ends 3 s later.</summary>
    public void CallPolice()
    {
        if (!alarm.IsComplete)
            return;
        if (sirenSource)
        {
            Tweening.Kill(sirenSource!);
            sirenSource!.Volume = 0.33f;
            sirenSource.Play();
        }
        if (guardTransform && guardPoint)
        {
            guardAnimator?.SetBool("IsRunning", true);
            guardTransform!.TurnTowards(guardPoint!.Position, 0.2f);
            guardTransform!.MoveTo(guardPoint.Position, 1f).OnComplete(this, static s => s.GuardArrived());
        }
        if (banditTransform && exitPoint)
        {
            banditAnimator?.SetBool("IsRunning", true);
            Tweening.Kill(banditTransform!);
            banditTransform!.TurnTowards(exitPoint!.Position, 0.35f)
                .OnComplete(this, static s => s.banditTransform!.MoveTo(s.exitPoint!.Position, 6f));
        }
        StartRoutine(FinishDelayed());
        foreach (var client in clientAnimators)
        {
            if (client)
                client.SetBool("IsScared", true);
        }
        foreach (var signal in signalParticles)
        {
            if (signal)
                signal.Play();
        }
    }

    private void Pressed(int button)
    {
        PlaySound(buttonSound, GameRandom.Range(0.9f, 1.1f));
        if (buttonTransforms[button] is { } target && target)
        {
            Tweening.Rewind(target);
            Tweening.Kill(target);
            target.PunchPosition(new Vector3(0f, -0.08f, 0f), 0.6f, 6, 0f);
        }
        VibrationsSystem.i?.Vibrate((int)HapticPattern.SoftImpact);
        RotateBandit(true);
        StartRoutine(ReturnHand());
        if (!alarm.Register(button))
            return;
        PlaySound(successSound, 1f);
        SetLook(button, onMaterial);
        VibrationsSystem.i?.Vibrate((int)HapticPattern.Success);
        CallPolice();
    }

    /// <summary>The index of the alarm button that <paramref name="hit"/> belongs to, or -1.</summary>
    public int ButtonOf(Transform hit)
    {
        for (var i = 0; i < buttonTransforms.Length; i++)
        {
            for (var part = hit; part is not null; part = part.Parent)
            {
                if (part == buttonTransforms[i])
                    return i;
            }
        }
        return -1;
    }

    private void LookBack()
    {
        DeactivateButtons(true);
        banditReactor?.Play(ReactionType.Angry);
        TurnBandit(WatchYaw);
    }

    private void TurnBandit(float yaw)
    {
        if (banditTransform)
            banditTransform!.LocalRotateTo(new Vector3(0f, yaw, 0f), TurnSeconds);
    }

    private void GuardArrived()
    {
        guardAnimator?.SetBool("IsRunning", false);
        if (guardTransform && exitPoint)
            guardTransform!.TurnTowards(exitPoint!.Position, 0.2f).OnComplete(this, static s => s.StartRoutine(s.ShootSequence()));
        else
            StartRoutine(ShootSequence());
    }

    private IEnumerator ShootSequence()
    {
        var last = 0f;
        foreach (var at in ShotTimes)
        {
            if (at > last)
                yield return new WaitForSeconds(at - last);
            last = at;
            PlaySound(fireSound, GameRandom.Range(0.9f, 1.1f));
            if (pistolParticles)
                pistolParticles!.Play();
            VibrationsSystem.i?.Vibrate((int)HapticPattern.SoftImpact);
        }
    }

    private IEnumerator FinishDelayed()
    {
        yield return new WaitForSeconds(AlarmSeconds);
        OnRobberyMinigameEnds.Invoke();
        screen.HidePurpose();
        if (sirenSource)
            sirenSource!.VolumeTo(0f, 1f);
        Finish();
    }

    private IEnumerator ReturnHand()
    {
        yield return new WaitForSeconds(0.2f);
        isPressing = false;
        if (!handTransform)
            yield break;
        handTransform!.SetParent(handParent, worldPositionStays: true);
        handAnimator?.SetBool("IsPressing", false);
        if (defaultHandPoint)
            handTransform.MoveTo(defaultHandPoint!.Position, 0.3f);
    }

    private void SetLook(int button, string material)
    {
        if (buttonTransforms[button] is { } target && target && target.GameObject.GetComponentInChildren<Renderer>(includeInactive: true) is { } renderer)
            renderer.MaterialName = material;
    }

    private void PlaySound(AudioClip? clip, float pitch)
    {
        if (!otherSource || clip is null)
            return;
        otherSource!.Pitch = pitch;
        otherSource.PlayOneShot(clip);
    }

    private static void ResetActor(Transform? actor, Animator? animator, Vector3 position, Vector3 angles)
    {
        if (!actor)
            return;
        Tweening.Kill(actor!);
        animator?.SetBool("IsRunning", false);
        actor!.LocalPosition = position;
        actor.LocalEulerAngles = angles;
    }

    /// <summary>The alarm's play is over (3 s after the police were called); the robbery cooldown restarts.</summary>
    public static ClassEvent OnRobberyMinigameEnds = new();
}
