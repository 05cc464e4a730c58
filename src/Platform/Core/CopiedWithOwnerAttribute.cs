namespace Skirmish.Platform;

/// <summary>
/// Marks state that belongs to the one component holding it (timers, paths, counters). When an object is copied,
/// each copied component gets its own copy of such a field's value instead of sharing its source's: two copies of a
/// weapon must not share one clock. Unmarked classes (clips, meshes, materials, callbacks) stay shared.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class CopiedWithOwnerAttribute : Attribute;
