namespace Skirmish.Platform.Physics;

/// <summary>An animated body behind its bones between steps, and its transform's stamp when that was seen.</summary>
internal readonly record struct LaggingBody(PhysicsBody Body, int Stamp);
