using System.Reflection;

namespace Kestle;

/// <summary>The types of an assembly that load.</summary>
public static class AssemblyTypes
{
    /// <summary>
    /// Every type of <paramref name="assembly"/>; when some cannot load (a dependency missing), the ones that do.
    /// </summary>
    public static Type[] Loadable(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException partial)
        {
            return [.. partial.Types.OfType<Type>()];
        }
    }
}
