namespace Rollway.Engine;

/// <summary>
/// Orders a behaviour type's per-frame hooks against others: lower runs first; equal orders run in the order the
/// behaviours were enabled. The default is 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
