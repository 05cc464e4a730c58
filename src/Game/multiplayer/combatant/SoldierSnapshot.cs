using System.Buffers.Binary;
using System.Numerics;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// One tick of a soldier's stream, quantised to 20 bytes: position in 1/64 m (±512 m), yaw and head pitch in
/// 1/100 degree, velocity in 1/256 m/s, movement state, grounded flag and weapon state packed in one byte, the
/// gun id in one byte, and the owner's network time of the tick in milliseconds (modulo 65.536 s; the service's
/// stamp, a latency later, tells which lap). Ten players cost each peer well under 5 KB/s this way.
/// </summary>
public readonly record struct SoldierSnapshot(
    Vector3 Position,
    float Yaw,
    float HeadPitch,
    Vector3 Velocity,
    PlayerState State,
    bool Grounded,
    PlayerFPState FPState,
    int GunId)
{
    public const int Size = 20;

    /// <summary>Ticks are at most this old (seconds) when they arrive: the time field wraps at 65.536 s.</summary>
    public const double MaxAge = 30;
    public const int NoGun = 255;

    private const float PositionScale = 64f;
    private const float AngleScale = 100f;
    private const float VelocityScale = 256f;

    /// <summary>The tick as the stream carries it, taken at the owner's network time <paramref name="time"/>.</summary>
    public byte[] Encode(double time)
    {
        var b = new byte[Size];
        var s = b.AsSpan();
        BinaryPrimitives.WriteInt16LittleEndian(s[0..], Q(Position.X, PositionScale));
        BinaryPrimitives.WriteInt16LittleEndian(s[2..], Q(Position.Y, PositionScale));
        BinaryPrimitives.WriteInt16LittleEndian(s[4..], Q(Position.Z, PositionScale));
        BinaryPrimitives.WriteInt16LittleEndian(s[6..], Q(WrapAngle(Yaw), AngleScale));
        BinaryPrimitives.WriteInt16LittleEndian(s[8..], Q(Math.Clamp(HeadPitch, -90f, 90f), AngleScale));
        BinaryPrimitives.WriteInt16LittleEndian(s[10..], Q(Velocity.X, VelocityScale));
        BinaryPrimitives.WriteInt16LittleEndian(s[12..], Q(Velocity.Y, VelocityScale));
        BinaryPrimitives.WriteInt16LittleEndian(s[14..], Q(Velocity.Z, VelocityScale));
        var fp = FPState == PlayerFPState.FireAiming ? 5 : Math.Clamp((int)FPState, 0, 4);
        b[16] = (byte)(((int)State & 0x7) | (Grounded ? 0x8 : 0) | (fp << 4));
        b[17] = (byte)(GunId is >= 0 and < NoGun ? GunId : NoGun);
        BinaryPrimitives.WriteUInt16LittleEndian(s[18..], (ushort)((long)Math.Floor(time * 1000d) & 0xFFFF));
        return b;
    }

    /// <summary>
    /// The tick in <paramref name="data"/> and the owner's time of it, placed just before <paramref name="stamp"/>
    /// (when the service passed it on); false (and nothing) for anything that is not a tick.
    /// </summary>
    public static bool TryDecode(byte[]? data, double stamp, out SoldierSnapshot snapshot, out double time)
    {
        snapshot = default;
        time = stamp;
        if (data is null || data.Length != Size)
        {
            return false;
        }

        ReadOnlySpan<byte> s = data;
        var state = data[16] & 0x7;
        var fp = data[16] >> 4;
        if (state > (int)PlayerState.Climbing || fp > 5)
        {
            return false;
        }

        snapshot = new SoldierSnapshot(
            new Vector3(D(s[0..], PositionScale), D(s[2..], PositionScale), D(s[4..], PositionScale)),
            D(s[6..], AngleScale),
            D(s[8..], AngleScale),
            new Vector3(D(s[10..], VelocityScale), D(s[12..], VelocityScale), D(s[14..], VelocityScale)),
            (PlayerState)state,
            (data[16] & 0x8) != 0,
            fp == 5 ? PlayerFPState.FireAiming : (PlayerFPState)fp,
            data[17] == NoGun ? -1 : data[17]);
        var sent = BinaryPrimitives.ReadUInt16LittleEndian(s[18..]);
        var stampMs = (long)Math.Floor(stamp * 1000d);
        var age = (stampMs - sent) & 0xFFFF;
        time = (stampMs - age) / 1000d;
        return true;
    }

    /// <summary>The state between <paramref name="a"/> and <paramref name="b"/> at <paramref name="t"/> (0 to 1); discrete parts from the nearer.</summary>
    public static SoldierSnapshot Lerp(SoldierSnapshot a, SoldierSnapshot b, float t)
    {
        var near = t < 0.5f ? a : b;
        return near with
        {
            Position = Vector3.Lerp(a.Position, b.Position, t),
            Yaw = a.Yaw + (WrapAngle(b.Yaw - a.Yaw) * t),
            HeadPitch = a.HeadPitch + ((b.HeadPitch - a.HeadPitch) * t),
            Velocity = Vector3.Lerp(a.Velocity, b.Velocity, t),
        };
    }

    public static float WrapAngle(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f)
        {
            degrees -= 360f;
        }
        else if (degrees < -180f)
        {
            degrees += 360f;
        }

        return degrees;
    }

    private static short Q(float value, float scale) => (short)Math.Clamp(MathF.Round(value * scale), short.MinValue, short.MaxValue);

    private static float D(ReadOnlySpan<byte> s, float scale) => BinaryPrimitives.ReadInt16LittleEndian(s) / scale;
}
