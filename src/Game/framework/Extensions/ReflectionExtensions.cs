using System.Reflection;

namespace Brannoc;

/// <summary>
/// Members read or called by name: instance members of an object, or static members when given a class; fields and
/// properties are searched in the class and then its base classes.
/// </summary>
public static class ReflectionExtensions
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private const BindingFlags Static = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The value of the field <paramref name="name"/> of <paramref name="target"/> (static when it is a <see cref="Type"/>).</summary>
    /// <exception cref="MissingFieldException">Neither the class nor a base class declares the field.</exception>
    public static object? FetchField(this object target, string name)
    {
        var (type, instance, flags) = Split(target);
        var field = type.GetFieldRecursive(name, flags) ?? throw new MissingFieldException(type.FullName, name);
        return field.GetValue(instance);
    }

    /// <summary>The value of the property <paramref name="name"/> of <paramref name="target"/> (static when it is a <see cref="Type"/>).</summary>
    /// <exception cref="MissingMemberException">Neither the class nor a base class declares the property.</exception>
    public static object? FetchProperty(this object target, string name)
    {
        var (type, instance, flags) = Split(target);
        var property = type.GetPropertyRecursive(name, flags) ?? throw new MissingMemberException(type.FullName, name);
        return property.GetValue(instance);
    }

    /// <summary>The field declared by <paramref name="type"/> or the nearest base class that has one of the name; null when none does.</summary>
    public static FieldInfo? GetFieldRecursive(this Type type, string name, BindingFlags flags = Instance)
    {
        for (var current = type; current is not null; current = current.BaseType)
        {
            if (current.GetField(name, flags | BindingFlags.DeclaredOnly) is { } field)
                return field;
        }
        return null;
    }

    /// <inheritdoc cref="GetFieldRecursive"/>
    public static PropertyInfo? GetPropertyRecursive(this Type type, string name, BindingFlags flags = Instance)
    {
        for (var current = type; current is not null; current = current.BaseType)
        {
            if (current.GetProperty(name, flags | BindingFlags.DeclaredOnly) is { } property)
                return property;
        }
        return null;
    }

    /// <summary>Calls the method <paramref name="name"/> (static when <paramref name="target"/> is a <see cref="Type"/>) with <paramref name="arguments"/>.</summary>
    /// <exception cref="MissingMethodException">No method of the name takes such arguments.</exception>
    public static object? CallMethod(this object target, string name, params object?[] arguments)
    {
        var (type, instance, flags) = Split(target);
        return type.InvokeMember(name, BindingFlags.InvokeMethod | flags, null, instance, arguments);
    }

    /// <summary>A new object of <paramref name="type"/> made by the constructor that takes <paramref name="arguments"/>.</summary>
    public static object CreateInstance(this Type type, params object?[] arguments)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Activator.CreateInstance(type, Instance, null, arguments, null)!;
    }

    /// <summary>A new object of <paramref name="type"/> made by the constructor with exactly <paramref name="parameterTypes"/>.</summary>
    /// <exception cref="MissingMethodException">The class has no such constructor.</exception>
    public static object CreateInstance(this Type type, Type[] parameterTypes, params object?[] arguments)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(parameterTypes);
        var constructor = type.GetConstructors(Instance)
            .FirstOrDefault(c => c.GetParameters().Select(p => p.ParameterType).SequenceEqual(parameterTypes))
            ?? throw new MissingMethodException(type.FullName, ".ctor");
        return constructor.Invoke(arguments);
    }

    private static (Type Type, object? Instance, BindingFlags Flags) Split(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target is Type type ? (type, null, Static) : (target.GetType(), target, Instance);
    }
}
