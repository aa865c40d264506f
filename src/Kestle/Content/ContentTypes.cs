using System.Reflection;

namespace Kestle;

/// <summary>
/// Finds the classes content files name: by short name (the game's classes have no namespace) or by full name,
/// among the concrete types of a required base class in the program's assemblies.
/// </summary>
/// <remarks>
/// Only the program's own assemblies are read (not the framework's), each once: the concrete classes of an assembly
/// are listed the first time a look-up finds it loaded, and the index of each base class grows with them.
/// </remarks>
internal static class ContentTypes
{
    private static readonly object gate = new();
    private static readonly Dictionary<Type, Dictionary<string, List<Type>>> byBase = new();
    private static readonly HashSet<Assembly> read = new();
    private static readonly List<Type> concrete = new();
    private static bool referencesLoaded;
    private static int loadedAssemblies;
    private static int seenAssemblies = -1;

    // The load event comes while the runtime holds its loader lock: taking ours there would deadlock with an index
    // being built on another thread, which needs the loader to read an assembly's types. Count loads instead and
    // read the new assemblies at the next look-up.
    static ContentTypes() => AppDomain.CurrentDomain.AssemblyLoad += (_, _) => Interlocked.Increment(ref loadedAssemblies);

    /// <summary>The concrete <paramref name="baseType"/> named <paramref name="name"/>; otherwise the problem in words.</summary>
    public static Type? Find(string name, Type baseType, out string? problem)
    {
        List<Type>? matches;
        lock (gate)
        {
            ReadIfLoaded();
            if (!byBase.TryGetValue(baseType, out var index))
            {
                byBase[baseType] = index = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
                for (var i = 0; i < concrete.Count; i++)
                    AddIfOf(index, baseType, concrete[i]);
            }
            index.TryGetValue(name, out matches);
        }

        switch (matches?.Count ?? 0)
        {
            case 0:
                problem = $"unknown {Describe(baseType)} type '{name}'";
                return null;
            case 1:
                problem = null;
                return matches![0];
            default:
                var names = string.Join(", ", matches!.Select(t => t.FullName).Order(StringComparer.Ordinal));
                problem = $"ambiguous {Describe(baseType)} type '{name}': {names}; use the full name";
                return null;
        }
    }

    /// <summary>The concrete classes of the program's assemblies loaded so far (reading any not read yet).</summary>
    public static Type[] Concrete()
    {
        lock (gate)
        {
            ReadIfLoaded();
            return concrete.ToArray();
        }
    }

    /// <summary>Reads the assemblies loaded since the last look-up; under the gate.</summary>
    private static void ReadIfLoaded()
    {
        // Read the count before the walk: an assembly that loads during it is read at the next look-up.
        var loaded = Volatile.Read(ref loadedAssemblies);
        if (loaded != seenAssemblies)
        {
            seenAssemblies = loaded;
            ReadNewAssemblies();
        }
    }

    private static string Describe(Type baseType) => baseType == typeof(DataAsset) ? "data asset" : baseType.Name.ToLowerInvariant();

    /// <summary>Lists the concrete classes of every program assembly loaded since the last time, adding them to the indexes made so far.</summary>
    private static void ReadNewAssemblies()
    {
        LoadProgramReferences();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || IsFramework(assembly.GetName().Name ?? "") || !read.Add(assembly))
                continue;
            foreach (var type in AssemblyTypes.Loadable(assembly))
            {
                if (type.IsAbstract || type.ContainsGenericParameters || !type.IsClass)
                    continue;
                concrete.Add(type);
                foreach (var (baseType, index) in byBase)
                    AddIfOf(index, baseType, type);
            }
        }
    }

    private static void AddIfOf(Dictionary<string, List<Type>> index, Type baseType, Type type)
    {
        if (!baseType.IsAssignableFrom(type))
            return;
        Add(index, type.Name, type);
        if (type.FullName is { } full && full != type.Name)
            Add(index, full.Replace('+', '.'), type);
    }

    private static void Add(Dictionary<string, List<Type>> index, string name, Type type)
    {
        if (!index.TryGetValue(name, out var list))
            index[name] = list = [];
        if (!list.Contains(type))
            list.Add(type);
    }

    /// <summary>
    /// The program's own assemblies load lazily, when first used; content may name a class of one not used yet,
    /// so load every non-framework assembly the program references, once.
    /// </summary>
    private static void LoadProgramReferences()
    {
        if (referencesLoaded || Assembly.GetEntryAssembly() is not { } entry)
            return;
        referencesLoaded = true;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<Assembly>();
        pending.Push(entry);
        while (pending.Count > 0)
        {
            foreach (var reference in pending.Pop().GetReferencedAssemblies())
            {
                if (reference.Name is not { } name || IsFramework(name) || !seen.Add(name))
                    continue;
                try
                {
                    pending.Push(Assembly.Load(reference));
                }
                catch (Exception error) when (error is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    // Not deployed with the program: nothing content could name lives there.
                }
            }
        }
    }

    private static bool IsFramework(string name) =>
        name is "netstandard" or "mscorlib" ||
        name.StartsWith("System", StringComparison.Ordinal) ||
        name.StartsWith("Microsoft", StringComparison.Ordinal);
}
