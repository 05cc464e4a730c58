using System.Numerics;

namespace Skirmish.Platform.Animation;

/// <summary>A motion of a blend tree, at a threshold (1D) or a position (2D).</summary>
public sealed record BlendTreeChild(Motion Motion, float Threshold, Vector2 Position);
