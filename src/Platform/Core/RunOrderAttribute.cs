namespace Skirmish.Platform;

/// <summary>
/// Declares where a component type runs within each phase of the frame: lower first, then creation order.
/// Types without the attribute run at 0. Keep the game's orders in one place (the game's RunOrders class).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunOrderAttribute : Attribute
{
    public RunOrderAttribute(int order) => Order = order;

    public int Order { get; }
}
