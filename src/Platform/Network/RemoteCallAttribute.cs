namespace Skirmish.Platform.Network;

/// <summary>
/// Marks a method of a component as a remote call target, run when a call of that name reaches the component's
/// <see cref="NetView"/>. A last parameter of type <see cref="NetMessageInfo"/> receives the sender and send time.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class RemoteCallAttribute : Attribute
{
    public RemoteCallAttribute()
    {
    }

    /// <summary>Registers the method under another call name than its own.</summary>
    public RemoteCallAttribute(string name) => Name = name;

    public string? Name { get; }
}
