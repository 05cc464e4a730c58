using System.Numerics;

namespace Skirmish.Platform.Animation;

/// <summary>A transform's local pose when animation first took hold of it: what unanimated channels fall back to.</summary>
internal readonly record struct RestPose(Vector3 Position, Quaternion Rotation, Vector3 Scale);
