namespace Kestle.Tests.Support;

/// <summary>Writes every life-cycle callback of the behaviours that share it as "name:Callback".</summary>
public sealed class CallLog
{
    /// <summary>Where recorders without their own log write; set by the test that owns it.</summary>
    public static CallLog? Ambient { get; set; }

    public List<string> Calls { get; } = [];

    public void Add(string entry) => Calls.Add(entry);

    public void Clear() => Calls.Clear();
}

/// <summary>A behaviour that records its callbacks (and the frame of each update) into a <see cref="CallLog"/>.</summary>
public class Recorder : Behaviour
{
    public CallLog? Calls { get; set; }

    public Action<Recorder>? OnUpdate { get; set; }

    public Action<Recorder>? OnStart { get; set; }

    public Action<Recorder>? OnAwake { get; set; }

    private void Add(string callback) => (Calls ?? CallLog.Ambient)?.Add($"{Name}:{callback}");

    protected override void Awake()
    {
        Add("Awake");
        OnAwake?.Invoke(this);
    }

    protected override void OnEnable() => Add("OnEnable");

    protected override void Start()
    {
        Add("Start");
        OnStart?.Invoke(this);
    }

    protected override void FixedUpdate() => Add("FixedUpdate");

    protected override void Update()
    {
        Add($"Update@{Time.FrameCount}");
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Add($"LateUpdate@{Time.FrameCount}");

    protected override void OnDisable() => Add("OnDisable");

    protected override void OnDestroy() => Add("OnDestroy");
}
