using System.Numerics;

namespace Skirmish.Platform.Network;

/// <summary>
/// The transform-sync records of a stream: the owner writes the local position and then the local rotation (two
/// values); readers keep them as targets and move their copy toward them so it arrives in about one send interval,
/// snapping when the gap is too large to be motion (a respawn, a teleport).
/// </summary>
public sealed class NetTransformSync
{
    public bool SyncPosition { get; set; } = true;

    public bool SyncRotation { get; set; } = true;

    /// <summary>A gap wider than this (metres) is jumped, not travelled.</summary>
    public float SnapDistance { get; set; } = 5f;

    /// <summary>Seconds one stream tick covers; readers travel the gap in this time.</summary>
    public float SendInterval { get; set; } = 0.1f;

    public Vector3 TargetPosition { get; private set; }

    public Quaternion TargetRotation { get; private set; } = Quaternion.Identity;

    /// <summary>At least one update has been read.</summary>
    public bool HasUpdate { get; private set; }

    public void Write(NetStream stream, Transform transform)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(transform);
        if (SyncPosition)
        {
            stream.SendNext(transform.LocalPosition);
        }

        if (SyncRotation)
        {
            stream.SendNext(transform.LocalRotation);
        }
    }

    public void Read(NetStream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (SyncPosition)
        {
            TargetPosition = stream.Receive(TargetPosition);
        }

        if (SyncRotation)
        {
            var q = stream.Receive(TargetRotation);
            TargetRotation = q.LengthSquared() > 1e-6f ? Quaternion.Normalize(q) : TargetRotation;
        }

        HasUpdate = !stream.Short || HasUpdate;
    }

    /// <summary>Moves <paramref name="transform"/> a frame of <paramref name="deltaTime"/> toward the last targets.</summary>
    public void Apply(Transform transform, float deltaTime)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (!HasUpdate)
        {
            return;
        }

        var t = SendInterval <= 0f ? 1f : Math.Clamp(deltaTime / SendInterval, 0f, 1f);
        if (SyncPosition)
        {
            var current = transform.LocalPosition;
            transform.LocalPosition = Vector3.Distance(current, TargetPosition) > SnapDistance ? TargetPosition : Vector3.Lerp(current, TargetPosition, t);
        }

        if (SyncRotation)
        {
            transform.LocalRotation = Quaternion.Slerp(transform.LocalRotation, TargetRotation, t);
        }
    }
}
