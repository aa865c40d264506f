using Brannoc;
using Kestle;

namespace Game.Tests.Support;

/// <summary>A game system with every role that writes its calls as "Name.Call" (updates with "@frame") to <see cref="Calls"/>.</summary>
public abstract class RecordingSystem : GameSystem, IIniting, IUpdating, IFixedUpdating, IDisposing
{
    public static readonly List<string> Calls = [];

    /// <summary>Run inside the next <see cref="OnUpdate"/> once, then cleared.</summary>
    public Action? OnNextUpdate { get; set; }

    public PlayerData Player => player;

    public GameData Game => game;

    public GameConfig Config => config;

    /// <summary>The calls of this system only, without its name.</summary>
    public IEnumerable<string> OwnCalls => Calls.Where(c => c.StartsWith(Prefix, StringComparison.Ordinal)).Select(c => c[Prefix.Length..]);

    private string Prefix => GetType().Name + ".";

    public virtual void OnInit() => Calls.Add(Prefix + "OnInit");

    public void OnUpdate()
    {
        Calls.Add($"{Prefix}OnUpdate@{Time.FrameCount}");
        var next = OnNextUpdate;
        OnNextUpdate = null;
        next?.Invoke();
    }

    public void OnFixedUpdate() => Calls.Add(Prefix + "OnFixedUpdate");

    public void OnDispose() => Calls.Add(Prefix + "OnDispose");
}

public sealed class SystemA : RecordingSystem;

public sealed class SystemB : RecordingSystem;

public sealed class SystemC : RecordingSystem;

public sealed class SystemD : RecordingSystem;

/// <summary>A system with no role interface: registered and injected, never called.</summary>
public sealed class PlainSystem : GameSystem;
