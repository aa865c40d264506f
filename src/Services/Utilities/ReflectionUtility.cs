using System.Collections;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using Tavrin.Diagnostics;
using Tavrin.FilteredLogger;

namespace Tavrin.Utilities;

/// <summary>
/// The class registry: classes of the application's own modules by full name (first of a name wins, in load
/// order), former names, the instance factory, derived-class queries and the type questions of the JSON
/// mapping. Modules loaded after the first look-up are added on the next miss, so late-loaded code is found.
/// </summary>
public static partial class ReflectionUtility
{
    private const int MaxResolveDepth = 16;

    private static readonly object gate = new();
    private static readonly Dictionary<string, Type> typeCache = new(StringComparer.Ordinal);
    private static readonly List<Type> typeList = new();
    private static readonly HashSet<Assembly> scannedAssemblies = new();
    private static readonly Dictionary<string, string> formerTypeNamesMap = new(StringComparer.Ordinal);
    private static readonly List<(string Previous, string Current)> addedFormerNames = new();
    private static readonly Dictionary<Type, FieldInfo[]> fieldsCache = new();

    [ThreadStatic]
    private static int resolveDepth;

    /// <summary>
    /// Simple module names left out of the registry: the engine, the platform's libraries, compilers, test
    /// frameworks. An entry ending in "*" matches every name that starts with the rest.
    /// </summary>
    public static List<string> IgnoredAssemblies { get; set; } =
    [
        "mscorlib", "netstandard", "System", "System.*", "Microsoft.*", "Windows.*", "WindowsBase",
        "Kestle", "Kestle.*", "xunit", "xunit.*", "testhost", "testhost.*", "Castle.*", "Moq", "NuGet.*",
        "Newtonsoft.Json", "BenchmarkDotNet", "BenchmarkDotNet.*", "Perfolizer", "Iced", "CommandLine",
        "Anonymously Hosted DynamicMethods Assembly",
    ];

    /// <summary>The registered class of the full name, else the platform's look-up (which accepts module-qualified names).</summary>
    public static Type? GetType(string fullName)
    {
        if (string.IsNullOrEmpty(fullName))
            return null;
        lock (gate)
        {
            EnsureScanned();
            if (typeCache.TryGetValue(fullName, out var cached))
                return cached;
        }
        return PlatformLookup(fullName, throwOnLoadError: false);
    }

    public static bool TryGetType(string fullName, out Type? type)
    {
        type = GetType(fullName);
        return type is not null;
    }

    /// <summary>The registered classes in registry order.</summary>
    public static IReadOnlyList<Type> GetAllTypes()
    {
        lock (gate)
        {
            EnsureScanned();
            return typeList.ToArray();
        }
    }

    /// <summary>Whether the class belongs to the application's own modules (not the platform, engine or tools).</summary>
    public static bool IsOwnType(Type type)
    {
        lock (gate)
        {
            EnsureScanned();
            return type.FullName is { } name && typeCache.TryGetValue(name, out var cached) && cached == type;
        }
    }

    /// <summary>
    /// An own concrete class of kind <typeparamref name="T"/> by full name or former full name, or null. For names
    /// that come from configuration, which patches can change: no class of another kind is ever constructed.
    /// </summary>
    public static Type? GetOwnConcreteTypeOf<T>(string? name) =>
        GetOwnTypeIncludingFormerNames(name) is { IsAbstract: false } type && typeof(T).IsAssignableFrom(type) ? type : null;

    /// <summary>
    /// An own class by full name or former full name, without touching the platform's look-up (so no module is
    /// loaded on behalf of the name). Module parts are ignored; generic and array names give none.
    /// </summary>
    public static Type? GetOwnTypeIncludingFormerNames(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
            return null;
        var stripped = StripAssemblyFullyQualifiedTypeName(name.Trim());
        if (stripped.Contains('[') || stripped.Contains('`'))
            return null;
        var comma = stripped.IndexOf(',');
        var full = (comma > 0 ? stripped[..comma] : stripped).Trim();
        lock (gate)
        {
            EnsureScanned();
            EnsureFormerNames();
            if (typeCache.TryGetValue(full, out var type))
                return type;
            var key = comma > 0 ? full + ", " + stripped[(comma + 1)..].Trim() : full;
            if ((formerTypeNamesMap.TryGetValue(key, out var current) || formerTypeNamesMap.TryGetValue(full, out current)) &&
                typeCache.TryGetValue(current.Split(',')[0].Trim(), out type))
                return type;
        }
        return null;
    }

    /// <summary>Maps <paramref name="previousName"/> to <paramref name="current"/> for former-name look-ups.</summary>
    public static void AddFormerTypeName(Type current, string previousName) =>
        AddFormerTypeName(current.AssemblyQualifiedName ?? current.FullName ?? current.Name, previousName);

    public static void AddFormerTypeName(string currentName, string previousName)
    {
        lock (gate)
        {
            var entry = (previousName, StripAssemblyFullyQualifiedTypeName(currentName));
            addedFormerNames.Add(entry);
            formerTypeNamesMap[entry.Item1] = entry.Item2;
        }
    }

    /// <summary>Removes culture, public key token and version parts from a module-qualified name.</summary>
    public static string StripAssemblyFullyQualifiedTypeName(string name)
    {
        if (string.IsNullOrEmpty(name))
            return name;
        name = CulturePart().Replace(name, "");
        name = KeyTokenPart().Replace(name, "");
        return VersionPart().Replace(name, "");
    }

    /// <summary>
    /// Resolves a full, module-qualified, generic or array name, honouring former names (also inside generic
    /// arguments and for arrays). None when nothing matches.
    /// </summary>
    public static Type? GetTypeIncludingFormerNames(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        if (resolveDepth >= MaxResolveDepth)
            return null;
        resolveDepth++;
        try
        {
            return Resolve(name);
        }
        finally
        {
            resolveDepth--;
        }
    }

    private static Type? Resolve(string name)
    {
        var stripped = StripAssemblyFullyQualifiedTypeName(name).Trim();
        var lastComma = stripped.LastIndexOf(',');
        string module, classPart;
        if (lastComma > 0)
        {
            module = stripped[(lastComma + 1)..].Trim();
            classPart = stripped[..lastComma].Trim();
        }
        else
        {
            module = "";
            classPart = stripped;
        }
        var generic = stripped.EndsWith("]]", StringComparison.Ordinal);

        Type? found;
        try
        {
            found = module.Length == 0 ? GetType(name) : PlatformLookup(name, throwOnLoadError: true);
        }
        catch (TypeLoadException)
        {
            if (generic)
                throw;
            var (formerFound, formerType) = TryFormerNames(classPart, module, name);
            if (formerFound && formerType is not null)
                return formerType;
            throw;
        }

        if (found is null && !generic)
            found = TryFormerNames(classPart, module, name).Type;
        if (found is null && generic)
        {
            Exceptions.Throw(new TypeLoadException(
                $"Invalid type name exception for type '{name}'. Generic types names are required to have assembly name specified"));
            return null;
        }
        return found;
    }

    private static (bool Found, Type? Type) TryFormerNames(string classPart, string module, string originalName)
    {
        var isArray = classPart.EndsWith("[]", StringComparison.Ordinal);
        if (isArray)
            classPart = classPart[..^2];
        var tick = classPart.IndexOf('`');
        var baseName = tick >= 0 ? classPart[..tick] : classPart;
        var genericSuffix = tick >= 0 ? classPart[tick..] : "";
        var key = module.Length == 0 ? baseName : baseName + ", " + module;

        string? mapped;
        lock (gate)
        {
            EnsureScanned();
            EnsureFormerNames();
            formerTypeNamesMap.TryGetValue(key, out mapped);
        }

        if (mapped is null)
            return genericSuffix.Length == 0 ? (false, null) : (true, ResolveGeneric(key, genericSuffix, originalName));

        var target = mapped;
        if (genericSuffix.Length > 0)
        {
            var mappedComma = mapped.IndexOf(',');
            var mappedClass = mappedComma > 0 ? mapped[..mappedComma] : mapped;
            var mappedTick = mappedClass.IndexOf('`');
            if (mappedTick >= 0)
                mappedClass = mappedClass[..mappedTick];
            target = mappedClass + genericSuffix + (mappedComma > 0 ? ", " + mapped[(mappedComma + 1)..].Trim() : "");
        }
        if (isArray)
        {
            var comma = target.LastIndexOf(',');
            target = comma > 0 ? target[..comma] + "[]" + target[comma..] : target + "[]";
        }

        if (target.IndexOf(',', 1) > 0)
        {
            try
            {
                return (true, PlatformLookup(target, throwOnLoadError: true));
            }
            catch (TypeLoadException) when (genericSuffix.Length > 0)
            {
                var comma = target.LastIndexOf(',');
                return (true, ResolveGeneric(target[..target.IndexOf('`')] + (comma > 0 ? target[comma..] : ""), genericSuffix, originalName));
            }
        }
        return (true, GetType(target));
    }

    /// <summary>Resolves each generic argument (former names honoured) and looks the rebuilt name up again.</summary>
    private static Type? ResolveGeneric(string baseWithModule, string suffix, string originalName)
    {
        var arguments = ParseGenericArguments(suffix);
        if (arguments.Count == 0)
        {
            Log.ErrorFormat("Invalid generic arguments format for type '{0}'. Passed arguments string was: '{1}'", baseWithModule, suffix);
            return null;
        }
        var names = new List<string>(arguments.Count);
        foreach (var argument in arguments)
        {
            var type = GetTypeIncludingFormerNames(argument);
            if (type is null)
            {
                Log.ErrorFormat("Unknown type '{0}' while resolving generic type.", argument);
                return null;
            }
            names.Add("[" + StripAssemblyFullyQualifiedTypeName(type.AssemblyQualifiedName!) + "]");
        }
        var comma = baseWithModule.IndexOf(',');
        var baseName = comma > 0 ? baseWithModule[..comma] : baseWithModule;
        var module = comma > 0 ? baseWithModule[comma..] : "";
        var rebuilt = baseName + "`" + arguments.Count + "[" + string.Join(",", names) + "]" + module;
        // The rebuilt name resolving to itself again would loop: nothing more can be found.
        if (string.Equals(StripAssemblyFullyQualifiedTypeName(rebuilt), StripAssemblyFullyQualifiedTypeName(originalName), StringComparison.Ordinal))
            return null;
        return GetTypeIncludingFormerNames(rebuilt);
    }

    /// <summary>The arguments of a generic suffix: the texts inside the second level of square brackets.</summary>
    internal static List<string> ParseGenericArguments(string suffix)
    {
        var arguments = new List<string>();
        var depth = 0;
        StringBuilder? current = null;
        foreach (var c in suffix)
        {
            if (c == '[')
            {
                depth++;
                if (depth == 2)
                    current = new StringBuilder();
                else if (depth > 2)
                    current?.Append(c);
            }
            else if (c == ']')
            {
                if (depth == 0)
                {
                    Log.ErrorFormat("'{0}' is not a valid generic arguments format.", suffix);
                    return new List<string>();
                }
                if (depth == 2 && current is not null)
                {
                    arguments.Add(current.ToString().Trim());
                    current = null;
                }
                else if (depth > 2)
                {
                    current?.Append(c);
                }
                depth--;
            }
            else if (depth >= 2)
            {
                current?.Append(c);
            }
        }
        return arguments;
    }

    /// <summary>
    /// Creates an instance: none for no class; otherwise through the constructor matching the arguments
    /// (no arguments: the parameterless one, also when not public).
    /// </summary>
    public static object? CreateInstance(Type? type, params object?[]? arguments)
    {
        if (type is null)
            return null;
        if (arguments is null || arguments.Length == 0)
            return Activator.CreateInstance(type, nonPublic: true);
        return Activator.CreateInstance(type, arguments);
    }

    public static object? CreateInstance(string name, params object?[]? arguments) =>
        CreateInstance(GetTypeIncludingFormerNames(name), arguments);

    public static T? CreateInstance<T>(params object?[]? arguments) => (T?)CreateInstance(typeof(T), arguments);

    /// <summary>
    /// For a generic class definition: whether some class on the chain (the class first) was made from it;
    /// otherwise whether a value of <paramref name="type"/> can be used as <paramref name="baseType"/>.
    /// </summary>
    public static bool InheritsOrImplements(Type type, Type baseType)
    {
        if (baseType.IsGenericTypeDefinition)
        {
            if (baseType.IsInterface)
                return type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == baseType);
            for (var current = type; current is not null && current != typeof(object); current = current.BaseType)
            {
                if (current.IsGenericType && current.GetGenericTypeDefinition() == baseType)
                    return true;
            }
            return false;
        }
        return baseType.IsAssignableFrom(type);
    }

    /// <summary>The classes deriving from or implementing <paramref name="baseType"/>, in registry (or module) order.</summary>
    public static List<Type> GetInheritingTypes(Type baseType, bool includeAbstract = false, bool includeInterfaces = false,
        Assembly? module = null, IReadOnlyCollection<Type>? excludingDerivingFrom = null, bool includeBaseType = false)
    {
        IEnumerable<Type> source = module is null ? GetAllTypes() : SafeTypes(module);
        var result = new List<Type>();
        foreach (var type in source)
        {
            if (type.IsAbstract && !includeAbstract)
                continue;
            if (type.IsInterface && !includeInterfaces)
                continue;
            if (type == baseType && !includeBaseType)
                continue;
            if (!InheritsOrImplements(type, baseType))
                continue;
            if (excludingDerivingFrom is { Count: > 0 } && excludingDerivingFrom.Any(e => e == type || InheritsOrImplements(type, e)))
                continue;
            result.Add(type);
        }
        return result;
    }

    public static bool IsListOrArray(Type type) =>
        type.IsArray || (type.IsGenericType && typeof(IList).IsAssignableFrom(type));

    public static bool IsDictionary(Type type) =>
        type.IsGenericType && typeof(IDictionary).IsAssignableFrom(type);

    /// <summary>An array's element class or a generic list's first type argument.</summary>
    public static Type GetArrayTypeElementType(Type type)
    {
        if (type.IsArray)
            return type.GetElementType()!;
        if (type.IsGenericType && typeof(IList).IsAssignableFrom(type))
            return type.GetGenericArguments()[0];
        throw new ArgumentException("Give type is not an array type", nameof(type));
    }

    /// <summary>
    /// A field whose declared class is the value class of the map <paramref name="dictionaryType"/>, so that map
    /// values can be read and written like fields (of a <see cref="DictionaryValue{T}"/>).
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="dictionaryType"/> is not a generic map.</exception>
    public static FieldInfo GetDictionaryValueFieldInfo(Type dictionaryType)
    {
        if (!IsDictionary(dictionaryType) || dictionaryType.GetGenericArguments() is not { Length: 2 } arguments)
            throw new ArgumentException($"'{dictionaryType}' is not a generic dictionary type", nameof(dictionaryType));
        return typeof(DictionaryValue<>).MakeGenericType(arguments[1]).GetField(nameof(DictionaryValue<object>.value))!;
    }

    /// <summary>The instance fields declared by the class, then by each base class up to the root object class.</summary>
    public static FieldInfo[] GetAllFieldsForType(Type type)
    {
        lock (fieldsCache)
        {
            if (fieldsCache.TryGetValue(type, out var cached))
                return cached;
        }
        var fields = new List<FieldInfo>();
        for (var current = type; current is not null && current != typeof(object); current = current.BaseType)
            fields.AddRange(current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        var result = fields.ToArray();
        lock (fieldsCache)
            fieldsCache[type] = result;
        return result;
    }

    /// <summary>None for no class and reference classes; a default value for a value class.</summary>
    public static object? GetDefaultValue(Type? type)
    {
        if (type is null || type == typeof(void) || !type.IsValueType)
            return null;
        if (type.ContainsGenericParameters)
            throw new ArgumentException($"Type {type} has open type parameters and has no default value.", nameof(type));
        if (!type.IsVisible)
            throw new ArgumentException($"Type {type} is not public and its default value cannot be created.", nameof(type));
        try
        {
            return Activator.CreateInstance(type);
        }
        catch (Exception failure)
        {
            throw new ArgumentException($"Type {type} cannot be default-created.", nameof(type), failure);
        }
    }

    /// <summary>Forgets the names added with <see cref="AddFormerTypeName(string, string)"/>. For tests.</summary>
    public static void ResetAddedFormerNames()
    {
        lock (gate)
        {
            addedFormerNames.Clear();
            formerTypeNamesMap.Clear();
            formerNamesBuilt = false;
        }
    }

    private static bool formerNamesBuilt;

    private static void EnsureFormerNames()
    {
        if (formerNamesBuilt)
            return;
        formerNamesBuilt = true;
        foreach (var type in typeList)
            AddFormerNamesOf(type);
        foreach (var (previous, current) in addedFormerNames)
            formerTypeNamesMap[previous] = current;
    }

    private static void AddFormerNamesOf(Type type)
    {
        foreach (var attribute in type.GetCustomAttributes<FormerlyKnownAsAttribute>(false))
            formerTypeNamesMap[attribute.PreviousName] = StripAssemblyFullyQualifiedTypeName(type.AssemblyQualifiedName!);
    }

    private static void EnsureScanned()
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!scannedAssemblies.Add(assembly))
                continue;
            var simpleName = assembly.GetName().Name ?? "";
            if (assembly.IsDynamic || IsIgnored(simpleName))
                continue;
            foreach (var type in SafeTypes(assembly))
            {
                if (type.FullName is not { } fullName || !typeCache.TryAdd(fullName, type))
                    continue;
                typeList.Add(type);
                if (formerNamesBuilt)
                    AddFormerNamesOf(type);
            }
        }
    }

    private static bool IsIgnored(string simpleName)
    {
        foreach (var entry in IgnoredAssemblies)
        {
            if (entry.EndsWith('*') ? simpleName.StartsWith(entry[..^1], StringComparison.Ordinal) : simpleName == entry)
                return true;
        }
        return false;
    }

    private static Type[] SafeTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException)
        {
            return Array.Empty<Type>();
        }
    }

    /// <summary>The platform's name look-up; malformed names give none, load failures throw when asked to.</summary>
    private static Type? PlatformLookup(string name, bool throwOnLoadError)
    {
        try
        {
            return Type.GetType(name, throwOnError: false);
        }
        catch (TypeLoadException) when (throwOnLoadError)
        {
            throw;
        }
        catch (Exception failure) when (failure is ArgumentException or TypeLoadException or IOException or BadImageFormatException)
        {
            return null;
        }
    }

    [GeneratedRegex(@", Culture=\w+")]
    private static partial Regex CulturePart();

    [GeneratedRegex(@", PublicKeyToken=\w+")]
    private static partial Regex KeyTokenPart();

    [GeneratedRegex(@", Version=\d+.\d+.\d+.\d+")]
    private static partial Regex VersionPart();
}
