namespace Kestle;

/// <summary>
/// The engine stand-in: scenes, the behaviours' life cycle, the frame loop and its clocks. One engine runs at a
/// time (<see cref="Current"/>); it belongs to the thread that created it, its main thread.
/// </summary>
/// <remarks>
/// A frame (<see cref="Step"/>): read the clock; run <see cref="FrameStage.FrameStart"/> systems (input); for each
/// due fixed step, start pending behaviours, run fixed updates, fixed-step systems and routines waiting for the
/// step; start pending behaviours; run updates; resume routines; drain the main-thread queue (posted work and
/// awaits); run <see cref="FrameStage.AfterUpdate"/> systems; late updates; <see cref="FrameStage.AfterLateUpdate"/>
/// systems; end-of-frame routines; due destruction; queued scene loads; <see cref="FrameEnded"/>.
/// </remarks>
public sealed class Engine : IDisposable
{
    private static Engine? current;

    private readonly SynchronizationContext? previousContext;
    private readonly SystemList<IFixedStepSystem> fixedStepSystems = new(static system => system.FixedStep);
    private readonly SystemList<IFrameSystem> frameStartSystems = new(static system => system.FrameUpdate);
    private readonly SystemList<IFrameSystem> afterUpdateSystems = new(static system => system.FrameUpdate);
    private readonly SystemList<IFrameSystem> afterLateUpdateSystems = new(static system => system.FrameUpdate);
    private long sequence;
    private bool disposed;

    /// <summary>Creates an engine on the calling thread and makes it <see cref="Current"/>.</summary>
    public Engine(IClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        Clock = clock;
        MainThreadId = Environment.CurrentManagedThreadId;
        Time = new EngineTime(clock);
        Behaviours = new BehaviourRegistry();
        Routines = new RoutineScheduler(Time);
        Destroyer = new Destroyer(Time);
        Scenes = new SceneRegistry(this);
        Context = new MainThreadContext(MainThreadId);
        previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        current = this;
        Debug.FrameSource ??= static () => current?.Time.FrameCount;
    }

    /// <summary>The running engine; fails when none was created (or it was disposed).</summary>
    public static Engine Current => current ?? NoEngine();

    public static bool HasCurrent => current != null;

    private Action[] frameEnded = [];

    /// <summary>Raised at the very end of each frame, on the main thread.</summary>
    public event Action? FrameEnded
    {
        add => ActionList.Add(ref frameEnded, value);
        remove => ActionList.Remove(ref frameEnded, value);
    }

    /// <summary>Raised after the behaviours heard of a pause (true) or resume (false).</summary>
    public event Action<bool>? Paused;

    /// <summary>Raised after the behaviours heard of a focus change.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised after the behaviours heard that the application quits.</summary>
    public event Action? Quitting;

    public IClock Clock { get; }

    public EngineTime Time { get; }

    public SceneRegistry Scenes { get; }

    /// <summary>The main thread's synchronisation context, drained once per frame.</summary>
    public MainThreadContext Context { get; }

    public int MainThreadId { get; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public bool IsQuitting { get; private set; }

    /// <summary>Scene objects made on this engine and not yet destroyed, loaded templates and inactive ones included.</summary>
    public int ObjectCount { get; internal set; }

    /// <summary>A development build: debug keys and tools work. The host sets it before the first scene loads; off by default.</summary>
    public bool IsDevelopmentBuild { get; set; }

    /// <summary>
    /// Nobody sees the frames (a headless run): systems whose work only shows may skip it. Set by the host; off by
    /// default. Nothing a game result depends on may be skipped.
    /// </summary>
    public bool IsHeadless { get; set; }

    /// <summary>True while a frame runs.</summary>
    public bool InFrame { get; private set; }

    internal BehaviourRegistry Behaviours { get; }

    internal RoutineScheduler Routines { get; }

    internal Destroyer Destroyer { get; }

    internal LoadBatch? CurrentBatch { get; private set; }

    /// <summary>Queues <paramref name="action"/> to run on the main thread at the frame's drain; callable from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Context.Post(static state => ((Action)state!)(), action);
    }

    public void AddFixedStepSystem(IFixedStepSystem system) => fixedStepSystems.Add(system);

    public void RemoveFixedStepSystem(IFixedStepSystem system) => fixedStepSystems.Remove(system);

    public void AddFrameSystem(IFrameSystem system, FrameStage stage = FrameStage.AfterUpdate) =>
        (stage switch
        {
            FrameStage.FrameStart => frameStartSystems,
            FrameStage.AfterUpdate => afterUpdateSystems,
            _ => afterLateUpdateSystems,
        }).Add(system);

    public void RemoveFrameSystem(IFrameSystem system)
    {
        frameStartSystems.Remove(system);
        afterUpdateSystems.Remove(system);
        afterLateUpdateSystems.Remove(system);
    }

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        EnsureUsable();
        if (InFrame)
            throw new InvalidOperationException("Step was called from inside a frame.");
        InFrame = true;
        // Awaits begun inside the frame continue on this engine whatever the thread's context is between frames.
        var outerContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            Time.BeginFrame();
            frameStartSystems.Run();
            while (Time.TryTakeFixedStep())
            {
                Time.InFixedStep = true;
                try
                {
                    Behaviours.RunPendingStarts();
                    Behaviours.RunFixedUpdate();
                    fixedStepSystems.Run();
                    Routines.RunFixedStep();
                }
                finally
                {
                    Time.InFixedStep = false;
                }
            }
            Behaviours.RunPendingStarts();
            Behaviours.RunUpdate();
            Routines.RunFrame();
            Context.Drain();
            afterUpdateSystems.Run();
            Behaviours.RunLateUpdate();
            afterLateUpdateSystems.Run();
            Routines.RunEndOfFrame();
            Destroyer.ProcessDue();
            Scenes.ProcessRequests();
        }
        finally
        {
            InFrame = false;
            SynchronizationContext.SetSynchronizationContext(outerContext);
        }
        // Every frame: the listeners are called one by one from the array the frame's end started with.
        var ended = frameEnded;
        for (var i = 0; i < ended.Length; i++)
            ended[i]();
    }

    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
            Step();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        var end = Time.UnscaledTime + seconds - 1e-6;
        do
            Step();
        while (Time.UnscaledTime < end);
    }

    /// <summary>Runs frames at <paramref name="framesPerSecond"/> until cancelled or the application quits.</summary>
    public void RunRealtime(CancellationToken cancel, double framesPerSecond = 60)
    {
        var frame = TimeSpan.FromSeconds(1 / framesPerSecond);
        var next = Clock.Now;
        while (!cancel.IsCancellationRequested && !IsQuitting)
        {
            Step();
            next += frame.TotalSeconds;
            var wait = next - Clock.Now;
            if (wait > 0)
                cancel.WaitHandle.WaitOne(TimeSpan.FromSeconds(wait));
            else
                next = Clock.Now;
        }
    }

    /// <summary>Tells every behaviour that the application was paused (true) or resumed.</summary>
    public void Pause(bool paused)
    {
        Broadcast(BehaviourCallback.Pause, paused);
        Paused?.Invoke(paused);
        // A paused application may be killed without another word: put the preferences, with what the pause
        // handlers wrote, on the disk.
        if (paused)
            Preferences.SaveIfOpen();
    }

    public void Focus(bool focused)
    {
        Broadcast(BehaviourCallback.Focus, focused);
        FocusChanged?.Invoke(focused);
    }

    /// <summary>Tells every behaviour the application quits; <see cref="RunRealtime"/> returns after the frame.</summary>
    public void Quit()
    {
        if (IsQuitting)
            return;
        IsQuitting = true;
        Broadcast(BehaviourCallback.Quit, false);
        Quitting?.Invoke();
        Preferences.SaveIfOpen();
    }

    /// <summary>
    /// Opens a load batch: objects created until it is disposed wake (awake, enable) together when it closes,
    /// in execution order, so every object of a load exists before any behaviour wakes. Batches nest.
    /// </summary>
    public IDisposable BeginLoadBatch()
    {
        EnsureUsable();
        if (CurrentBatch != null)
            return NoBatch.Instance;
        CurrentBatch = new LoadBatch();
        return new BatchScope(this);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (ReferenceEquals(current, this))
            current = null;
        if (IsMainThread && ReferenceEquals(SynchronizationContext.Current, Context))
            SynchronizationContext.SetSynchronizationContext(previousContext);
    }

    internal long NextSequence() => ++sequence;

    private void CloseBatch()
    {
        var batch = CurrentBatch!;
        CurrentBatch = null;
        var waking = new List<Behaviour>();
        foreach (var go in batch.Objects)
        {
            go.Batch = null;
            if (!go.ActiveInHierarchy)
                continue;
            foreach (var component in go.ComponentList)
            {
                if (component is Behaviour behaviour)
                    waking.Add(behaviour);
            }
        }
        waking.Sort(static (a, b) =>
        {
            var byOrder = a.TypeInfo.Order.CompareTo(b.TypeInfo.Order);
            return byOrder != 0 ? byOrder : a.Sequence.CompareTo(b.Sequence);
        });
        foreach (var behaviour in waking)
        {
            if (behaviour.GameObject.ActiveInHierarchy)
                behaviour.OnHierarchyActivated();
        }
    }

    private void Broadcast(BehaviourCallback callback, bool flag)
    {
        var targets = new List<Behaviour>();
        Scenes.VisitObjects(go =>
        {
            foreach (var component in go.ComponentList)
            {
                if (component is Behaviour { IsActiveAndEnabled: true } behaviour && Wants(behaviour.TypeInfo, callback))
                    targets.Add(behaviour);
            }
            return false;
        }, activeOnly: true);
        foreach (var behaviour in targets)
            behaviour.RunCallback(callback, flag);
    }

    private static bool Wants(BehaviourTypeInfo info, BehaviourCallback callback) => callback switch
    {
        BehaviourCallback.Pause => info.HasPause,
        BehaviourCallback.Focus => info.HasFocus,
        _ => info.HasQuit,
    };

    // Kept apart so that Current stays small enough to be inlined where it is read every frame.
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static Engine NoEngine() => throw new InvalidOperationException("No engine is running; create an Engine first.");

    private void EnsureUsable()
    {
        if (disposed)
            throw new ObjectDisposedException(nameof(Engine));
        if (!IsMainThread)
            throw new InvalidOperationException(
                $"The engine belongs to thread {MainThreadId}; it was called from thread {Environment.CurrentManagedThreadId}.");
    }

    private sealed class BatchScope(Engine engine) : IDisposable
    {
        private bool closed;

        public void Dispose()
        {
            if (closed)
                return;
            closed = true;
            engine.CloseBatch();
        }
    }

    private sealed class NoBatch : IDisposable
    {
        public static readonly NoBatch Instance = new();

        public void Dispose()
        {
        }
    }
}
