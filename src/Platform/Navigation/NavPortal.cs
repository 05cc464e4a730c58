using System.Numerics;

namespace Skirmish.Platform.Navigation;

/// <summary>
/// A shared edge from one region into <see cref="To"/>. <see cref="Left"/> and <see cref="Right"/> are its ends as
/// seen by an agent crossing it in that direction (+X right, +Z forward, seen from above).
/// </summary>
internal readonly record struct NavPortal(int To, Vector3 Left, Vector3 Right);
