namespace Crowbot.Platform.Core;

/// <summary>
/// Where a behaviour type's FixedUpdate, Update and LateUpdate run among the others of the same phase: lower orders
/// first, equal orders in the order they were enabled. Without the attribute a behaviour has order 0. A subclass
/// takes its base class's order unless it names its own.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute : Attribute
{
    public ExecutionOrderAttribute(int order) => this.order = order;

    public int order { get; }
}
