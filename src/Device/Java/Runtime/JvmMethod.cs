namespace Device.Java.Runtime;

/// <summary>One method (or constructor) of a simulated Java class; the body runs on the caller's thread.</summary>
internal sealed class JvmMethod
{
    public JvmMethod(string name, bool isStatic, JavaType returnType, JavaType[] parameters, Func<JvmCall, object?> body)
    {
        Name = name;
        IsStatic = isStatic;
        ReturnType = returnType;
        Parameters = parameters;
        Body = body;
    }

    public string Name { get; }
    public bool IsStatic { get; }
    public JavaType ReturnType { get; }
    public JavaType[] Parameters { get; }
    public Func<JvmCall, object?> Body { get; }

    public bool Accepts(object?[] args)
    {
        if (args.Length != Parameters.Length)
            return false;
        for (var i = 0; i < args.Length; i++)
        {
            if (!JvmValues.IsAssignable(Parameters[i], args[i]))
                return false;
        }
        return true;
    }

    /// <summary>Java-style signature for messages: "static int size()" or "void set(java.lang.Object, int)".</summary>
    public override string ToString() =>
        (IsStatic ? "static " : "") + ReturnType.Name + " " + Name + "(" + string.Join(", ", Parameters.Select(p => p.Name)) + ")";
}
