using System.Numerics;
using Kestle;

namespace Brannoc;

/// <summary>
/// Off-screen pointers: arrow badges at the screen's edge that lead the player to a place that wants attention.
/// One pointer per id; none is made before <see cref="nextPointer"/> (10 s after a bank prestige starts). The
/// systems that want pointers reach it through <c>Bootstrap.GetSystem&lt;PointersSystem&gt;()</c>; the features
/// layer forwards the floor's and the features' pointer events to it.
/// </summary>
/// <remarks>Requests made too early or for an id that exists are dropped, not queued. Main thread only.</remarks>
public class PointersSystem : GameSystemWithScreen<PointersScreenUI>, IIniting, IUpdating
{
    /// <summary>Seconds without new pointers after a bank prestige starts.</summary>
    public const float PrestigeDelay = 10f;

    public const float GrowTime = 0.15f;
    public const float ShrinkTime = 0.2f;

    /// <summary>Game-clock time before which no pointer is made.</summary>
    public float nextPointer;

    private readonly Dictionary<string, PointerComponentUI> pointersDictionary = new(StringComparer.Ordinal);
    private AudioSource? audioSource;

    public IReadOnlyDictionary<string, PointerComponentUI> Pointers => pointersDictionary;

    /// <summary>Grows with every pointer made or removed.</summary>
    public int Version { get; private set; }

    public void OnInit() => audioSource = GetComponent<AudioSource>();

    public void OnUpdate() => screen.RecalculatePointers();

    /// <summary>A pointer <paramref name="pointerID"/> to <paramref name="target"/> with <paramref name="icon"/>, unless too early or the id exists.</summary>
    public void CreatePointer(string pointerID, Transform target, string icon)
    {
        if (Time.TimeSinceStart < nextPointer || pointersDictionary.ContainsKey(pointerID) || screen.pointerTemplate is null)
            return;
        if (audioSource is not null && audioSource)
        {
            audioSource.Pitch = GameRandom.Range(0.9f, 1.1f);
            audioSource.Play();
        }
        var holder = screen.pointersHolder ?? screen.Transform;
        var copy = Instantiate(screen.pointerTemplate, holder);
        var pointer = copy.GetComponent<PointerComponentUI>() ?? copy.AddComponent<PointerComponentUI>();
        pointer.SetIcon(icon);
        pointer.SetOwner(game.PlayerTransform);
        pointer.SetTarget(target);
        pointer.SetUniqueID(pointerID);
        pointersDictionary[pointerID] = pointer;
        Version++;
        screen.PointersHashset.Add(pointer);
        var node = pointer.Transform;
        node.LocalScale = Vector3.Zero;
        node.ScaleTo(1f, GrowTime).OnComplete(() => node.PunchScale(0.15f, 0.3f, 6, 2f));
    }

    /// <summary>Shrinks the pointer <paramref name="id"/> away; the id is free again at once. An unknown id is ignored.</summary>
    public void RemovePointer(string id)
    {
        if (!pointersDictionary.Remove(id, out var pointer))
            return;
        Version++;
        pointer.SetDestroying();
        if (!pointer)
        {
            screen.PointersHashset.Remove(pointer);
            return;
        }
        ShrinkAway(pointer);
    }

    /// <summary>Removes the pointer <paramref name="id"/> when the scene has a pointer system.</summary>
    public static void RemoveIfPresent(string id)
    {
        if (Bootstrap.Systems.Contains(typeof(PointersSystem)))
            Bootstrap.GetSystem<PointersSystem>().RemovePointer(id);
    }

    // Its own method: a closure in RemovePointer would be made on every call, most of which find no pointer.
    private void ShrinkAway(PointerComponentUI pointer) =>
        pointer.Transform.ScaleTo(0f, ShrinkTime).OnComplete(() =>
        {
            screen.PointersHashset.Remove(pointer);
            if (pointer)
                Destroy(pointer.GameObject);
        });

    /// <summary>No pointer for <see cref="PrestigeDelay"/> seconds from now.</summary>
    public void DelayPointers() => nextPointer = Time.TimeSinceStart + PrestigeDelay;
}
