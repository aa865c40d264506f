using System.Runtime.InteropServices;
using Brannoc.Timing;
using Kestle;

namespace Brannoc.Pooling;

/// <summary>
/// Pools of scene objects, one per template name: idle instances wait inactive under the pool's group object, oldest
/// returned first; handed-out instances are active and detached. Pools grow one instance at a time and shrink only
/// when asked to (<see cref="TrimIdle"/>).
/// </summary>
/// <remarks>
/// A timed return (<see cref="Pool(GameObject, float)"/>, or the description's pool time) applies to the hand-out it
/// was made for: when the instance was returned earlier, and perhaps handed out again, it is skipped.
/// Main thread only.
/// </remarks>
public static class PoolingSystem
{
    /// <summary>The default capacity.</summary>
    public const int DefaultBaseCapacity = 16;

    private static readonly Action<object?, long> TimedReturn = static (state, handOut) => ReturnIfStillOut((ObjectData)state!, handOut);

    private static readonly Dictionary<string, IPoolData> dataDictionary = [];
    private static readonly Dictionary<string, GameObject> objectGroupDictinary = [];
    private static readonly Dictionary<string, Queue<ObjectData>> poolDictionary = [];
    private static readonly Dictionary<string, Dictionary<int, ObjectData>> busyDictionary = [];
    private static readonly Dictionary<string, int> busyPeaks = [];
    private static long lastHandOut;

    /// <summary>Capacity of pools whose description gives none.</summary>
    public static int BaseCapacity { get; private set; } = DefaultBaseCapacity;

    /// <summary>Sets the base capacity when <paramref name="capacity"/> is at least 1, then creates a pool per description, in order.</summary>
    public static void Init(IEnumerable<IPoolData> descriptions, int capacity)
    {
        ArgumentNullException.ThrowIfNull(descriptions);
        if (capacity >= 1)
            BaseCapacity = capacity;
        foreach (var description in descriptions)
            InitPool(description);
    }

    /// <summary>Creates the pool of the description's template; ignored when a pool of that name exists.</summary>
    public static void InitPool(IPoolData description)
    {
        ArgumentNullException.ThrowIfNull(description);
        var name = description.Template.Name;
        ForgetIfDestroyed(name);
        if (!dataDictionary.TryAdd(name, description))
            return;
        CreatePool(name, description);
    }

    public static void InitPool(GameObject template, int count, bool dontDestroy, float poolBackTime) =>
        InitPool(new PoolingData(template, count, dontDestroy, poolBackTime));

    /// <summary>True when a pool exists for the template name.</summary>
    public static bool HasPool(string name) => !ForgetIfDestroyed(name) && poolDictionary.ContainsKey(name);

    /// <summary>Idle instances of the named pool (0 without one).</summary>
    public static int IdleCount(string name) => poolDictionary.TryGetValue(name, out var queue) ? queue.Count : 0;

    /// <summary>Handed-out instances of the named pool.</summary>
    public static int BusyCount(string name) => busyDictionary.TryGetValue(name, out var busy) ? busy.Count : 0;

    /// <summary>True when <paramref name="instance"/> is an instance a pool has handed out and not taken back.</summary>
    public static bool IsHandedOut(GameObject instance) =>
        instance is not null && busyDictionary.TryGetValue(instance.Name, out var busy) && busy.ContainsKey(instance.GetInstanceID());

    /// <summary>The group object that parks the named pool's idle instances, or null.</summary>
    public static GameObject? GroupOf(string name) => objectGroupDictinary.GetValueOrDefault(name);

    /// <summary>An instance of the template's pool, active and detached at its current world position; the caller places it.</summary>
    /// <exception cref="KeyNotFoundException">The template has no pool.</exception>
    public static GameObject GetObject(GameObject template) => HandOut(template).gameObject;

    /// <summary>Takes an instance like <see cref="GetObject"/> and gives its cached component of class <typeparamref name="T1"/>.</summary>
    /// <exception cref="KeyNotFoundException">The template has no pool, or the class is not cached.</exception>
    public static GameObject GetComponent<T1>(GameObject template, out T1 first) where T1 : Component
    {
        var record = HandOut(template);
        first = record.Get<T1>();
        return record.gameObject;
    }

    /// <inheritdoc cref="GetComponent{T1}"/>
    public static GameObject GetComponent<T1, T2>(GameObject template, out T1 first, out T2 second)
        where T1 : Component where T2 : Component
    {
        var record = HandOut(template);
        first = record.Get<T1>();
        second = record.Get<T2>();
        return record.gameObject;
    }

    /// <inheritdoc cref="GetComponent{T1}"/>
    public static GameObject GetComponent<T1, T2, T3>(GameObject template, out T1 first, out T2 second, out T3 third)
        where T1 : Component where T2 : Component where T3 : Component
    {
        var record = HandOut(template);
        first = record.Get<T1>();
        second = record.Get<T2>();
        third = record.Get<T3>();
        return record.gameObject;
    }

    /// <summary>Returns a handed-out instance to its pool: parked under the group, idle last in the queue, inactive.</summary>
    /// <exception cref="KeyNotFoundException">The instance is not handed out by a pool.</exception>
    public static void Pool(GameObject instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        var name = instance.Name;
        if (!busyDictionary.TryGetValue(name, out var busy) || !busy.Remove(instance.GetInstanceID(), out var record))
            throw NotHandedOut(instance);
        Park(name, record);
    }

    /// <summary>Returns the instance after <paramref name="time"/> seconds of real time, unless this hand-out ended before.</summary>
    /// <exception cref="KeyNotFoundException">The instance is not handed out by a pool.</exception>
    public static void Pool(GameObject instance, float time)
    {
        var record = BusyRecord(instance);
        RealtimeTimers.Current.Schedule(time, TimedReturn, record, record.HandOut);
    }

    /// <summary>Returns every handed-out instance of the template's pool.</summary>
    public static void PoolEverything(GameObject template)
    {
        if (!busyDictionary.TryGetValue(template.Name, out var busy) || busy.Count == 0)
            return;
        foreach (var record in busy.Values.ToArray())
            Pool(record.gameObject);
    }

    /// <summary>
    /// Destroys the idle instances each pool holds beyond its capacity (the description's, else the base capacity),
    /// longest idle first; handed-out instances are untouched and the pools grow again when asked for more. Run when
    /// the game leaves a bank, whose busiest moments would otherwise keep their instances for good.
    /// </summary>
    /// <returns>The number of instances destroyed.</returns>
    public static int TrimIdle() => Trim(keepRecentPeak: false);

    /// <summary>
    /// Like <see cref="TrimIdle"/>, but each pool keeps as many instances as it had out at once since the last trim
    /// when that is more than its capacity, so only what a passing rush made and no longer needs goes. Run now and
    /// then: the scene holds what the pools need lately, not the most they ever needed.
    /// </summary>
    /// <returns>The number of instances destroyed.</returns>
    public static int TrimToRecentUse() => Trim(keepRecentPeak: true);

    private static int Trim(bool keepRecentPeak)
    {
        var trimmed = 0;
        foreach (var (name, queue) in poolDictionary)
        {
            if (!objectGroupDictinary.TryGetValue(name, out var group) || !group)
                continue;
            var description = dataDictionary[name];
            var capacity = description.Capacity > 0 ? description.Capacity : BaseCapacity;
            var busy = BusyCount(name);
            var keep = keepRecentPeak ? Math.Max(capacity, busyPeaks.GetValueOrDefault(name)) - busy : capacity;
            while (queue.Count > Math.Max(0, keep))
            {
                EngineObject.Destroy(queue.Dequeue().gameObject);
                trimmed++;
            }
            busyPeaks[name] = busy;
        }
        return trimmed;
    }

    /// <summary>
    /// Forgets every pool that is not kept across scenes (the scene load destroys its objects); a kept pool gets all
    /// its instances back and stays usable. Run by the game restart before the scene reloads.
    /// </summary>
    public static void Clear()
    {
        foreach (var (name, description) in dataDictionary.ToArray())
        {
            if (description.DontDestroy)
            {
                PoolEverything(description.Template);
                continue;
            }
            dataDictionary.Remove(name);
            poolDictionary.Remove(name);
            objectGroupDictinary.Remove(name);
        }
        busyDictionary.Clear();
        busyPeaks.Clear();
    }

    /// <summary>Forgets every pool, kept or not, and restores the base capacity. For tests.</summary>
    public static void ResetStatics()
    {
        dataDictionary.Clear();
        objectGroupDictinary.Clear();
        poolDictionary.Clear();
        busyDictionary.Clear();
        busyPeaks.Clear();
        BaseCapacity = DefaultBaseCapacity;
    }

    private static void CreatePool(string name, IPoolData description)
    {
        var count = description.Capacity > 0 ? description.Capacity : BaseCapacity;
        poolDictionary[name] = new Queue<ObjectData>(count);
        var group = new GameObject("[POOL] " + name + " group");
        if (description.DontDestroy)
            EngineObject.DontDestroyOnLoad(group);
        objectGroupDictinary[name] = group;
        for (var i = 0; i < count; i++)
            Extend(name, description);
    }

    private static void Extend(string name, IPoolData description)
    {
        var copy = EngineObject.Instantiate(description.Template);
        if (description.DontDestroy)
            EngineObject.DontDestroyOnLoad(copy);
        copy.Name = name;
        var record = new ObjectData(copy);
        foreach (var component in description.Components)
            record.components.Add(component.GetType(), copy.GetComponent(component.GetType())!);
        Park(name, record);
    }

    private static ObjectData HandOut(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var name = template.Name;
        ForgetIfDestroyed(name);
        if (!poolDictionary.TryGetValue(name, out var queue))
            throw new KeyNotFoundException($"No pool for the template '{name}'; describe it in the pool folder or call InitPool first.");
        var description = dataDictionary[name];
        if (queue.Count == 0)
            Extend(name, description);
        var record = queue.Dequeue();
        ref var busySlot = ref CollectionsMarshal.GetValueRefOrAddDefault(busyDictionary, name, out _);
        var busy = busySlot ??= [];
        record.HandOut = ++lastHandOut;
        if (description.PoolTime > 0)
            RealtimeTimers.Current.Schedule(description.PoolTime, TimedReturn, record, record.HandOut);
        var instance = record.gameObject;
        busy.Add(instance.GetInstanceID(), record);
        ref var peak = ref CollectionsMarshal.GetValueRefOrAddDefault(busyPeaks, name, out _);
        if (busy.Count > peak)
            peak = busy.Count;
        instance.Transform.SetParent(null, worldPositionStays: true);
        instance.SetActive(true);
        return record;
    }

    /// <summary>
    /// Forgets the named pool when its group went with its scene: a pool made after the last <see cref="Clear"/> (in
    /// the frame of a restart, before the reload) would otherwise hand the next scene destroyed instances.
    /// </summary>
    /// <returns>True when the pool was forgotten.</returns>
    private static bool ForgetIfDestroyed(string name)
    {
        if (!objectGroupDictinary.TryGetValue(name, out var group) || group)
            return false;
        dataDictionary.Remove(name);
        poolDictionary.Remove(name);
        objectGroupDictinary.Remove(name);
        busyDictionary.Remove(name);
        busyPeaks.Remove(name);
        return true;
    }

    private static void Park(string name, ObjectData record)
    {
        record.HandOut = 0;
        var instance = record.gameObject;
        instance.Transform.SetParent(objectGroupDictinary[name].Transform, worldPositionStays: true);
        poolDictionary[name].Enqueue(record);
        instance.SetActive(false);
    }

    private static ObjectData BusyRecord(GameObject instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (busyDictionary.TryGetValue(instance.Name, out var busy) && busy.TryGetValue(instance.GetInstanceID(), out var record))
            return record;
        throw NotHandedOut(instance);
    }

    private static KeyNotFoundException NotHandedOut(GameObject instance) => new($"'{instance.Name}' is not handed out by a pool.");

    private static void ReturnIfStillOut(ObjectData record, long handOut)
    {
        // The hand-out this return was made for has ended: returned by hand, cleared, or handed out anew.
        if (record.HandOut != handOut || !record.gameObject)
            return;
        var instance = record.gameObject;
        if (busyDictionary.TryGetValue(instance.Name, out var busy) && busy.TryGetValue(instance.GetInstanceID(), out var current) && ReferenceEquals(current, record))
            Pool(instance);
    }

    /// <summary>One pooled instance and its cached components by class.</summary>
    public sealed class ObjectData
    {
        internal ObjectData(GameObject instance) => gameObject = instance;

        /// <summary>The pooled instance.</summary>
        public readonly GameObject gameObject;

        /// <summary>The instance's components by class, for the classes its description caches.</summary>
        public readonly Dictionary<Type, Component> components = [];

        /// <summary>Number of the instance's current hand-out; 0 while it is idle.</summary>
        internal long HandOut { get; set; }

        internal T Get<T>() where T : Component =>
            components.TryGetValue(typeof(T), out var component)
                ? (T)component
                : throw new KeyNotFoundException($"The pool of '{gameObject.Name}' caches no {typeof(T).Name}.");
    }
}
