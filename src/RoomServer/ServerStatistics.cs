namespace Skirmish.RoomServer;

/// <summary>What the service has done since it started; read from any thread.</summary>
public sealed class ServerStatistics
{
    internal long PacketsIn;
    internal long PacketsOut;
    internal long Malformed;
    internal long RateLimited;
    internal long Refused;
    internal long HandlerFaults;
    internal long BytesIn;
    internal long BytesOut;

    public long PacketsReceived => Interlocked.Read(ref PacketsIn);

    public long PacketsSent => Interlocked.Read(ref PacketsOut);

    /// <summary>Message bytes received and sent (transport headers not counted).</summary>
    public long BytesReceived => Interlocked.Read(ref BytesIn);

    public long BytesSent => Interlocked.Read(ref BytesOut);

    /// <summary>Packets dropped because they did not parse or broke a limit.</summary>
    public long MalformedDropped => Interlocked.Read(ref Malformed);

    public long RateLimitedDropped => Interlocked.Read(ref RateLimited);

    /// <summary>Well-formed requests answered with a refusal (not allowed, wrong password, full...).</summary>
    public long RefusedOperations => Interlocked.Read(ref Refused);

    internal void Sent(int bytes)
    {
        Interlocked.Increment(ref PacketsOut);
        Interlocked.Add(ref BytesOut, bytes);
    }

    /// <summary>Messages whose handling failed unexpectedly; should stay 0.</summary>
    public long Faults => Interlocked.Read(ref HandlerFaults);
}
