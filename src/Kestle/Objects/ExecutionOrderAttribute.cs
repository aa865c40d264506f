namespace Kestle;

/// <summary>
/// Orders a behaviour class against others: lower orders wake, start and update first; equal orders keep
/// creation order. The default is 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
