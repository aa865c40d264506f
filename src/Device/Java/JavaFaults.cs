namespace Device.Java;

/// <summary>
/// Makes bridge calls fail as a broken or outdated plugin would: a call to the named class and method raises the
/// given Java exception instead of running. Applies to static and instance calls and constructors ("&lt;init&gt;")
/// made through <see cref="JavaClass"/> and <see cref="JavaObject"/>. Any thread.
/// </summary>
public sealed class JavaFaults
{
    private readonly object gate = new();
    private readonly List<Rule> rules = [];

    // Read without the lock by every call: nearly always no fault is set.
    private volatile int ruleCount;

    public void ThrowOnNextCall(string className, string methodName, string exceptionClassName = JavaException.Runtime, string? message = null) =>
        Add(new Rule(className, methodName, exceptionClassName, message, Once: true));

    public void ThrowOnEveryCall(string className, string methodName, string exceptionClassName = JavaException.Runtime, string? message = null) =>
        Add(new Rule(className, methodName, exceptionClassName, message, Once: false));

    public void Clear()
    {
        lock (gate)
        {
            rules.Clear();
            ruleCount = 0;
        }
    }

    internal void Check(string className, string methodName)
    {
        if (ruleCount == 0)
            return;
        Rule? hit = null;
        lock (gate)
        {
            var index = rules.FindIndex(r => r.ClassName == className && r.MethodName == methodName);
            if (index < 0)
                return;
            hit = rules[index];
            if (hit.Once)
                rules.RemoveAt(index);
            ruleCount = rules.Count;
        }
        throw new JavaException(hit.ExceptionClassName, hit.Message ?? $"injected failure of {className}.{methodName}");
    }

    private void Add(Rule rule)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(rule.ClassName);
        ArgumentException.ThrowIfNullOrWhiteSpace(rule.MethodName);
        ArgumentException.ThrowIfNullOrWhiteSpace(rule.ExceptionClassName);
        lock (gate)
        {
            rules.Add(rule);
            ruleCount = rules.Count;
        }
    }

    private sealed record Rule(string ClassName, string MethodName, string ExceptionClassName, string? Message, bool Once);
}
