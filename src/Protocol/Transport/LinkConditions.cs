namespace Skirmish.Protocol.Transport;

/// <summary>
/// How an in-memory link behaves, each way: one-way <see cref="Latency"/> in seconds, varied by up to
/// <see cref="Jitter"/> of itself either side; <see cref="Loss"/> and <see cref="Duplication"/> are chances per datagram.
/// Reliable traffic is never lost, only late by a resend for every loss.
/// </summary>
public readonly record struct LinkConditions(double Latency = 0, double Jitter = 0, double Loss = 0, double Duplication = 0)
{
    /// <summary>No delay, no loss: a datagram sent in one step arrives at the next poll.</summary>
    public static LinkConditions Perfect => default;

    /// <summary>The delay before a lost reliable datagram is sent again, as a transport that waits about one round trip would.</summary>
    public double ResendDelay => (2 * Latency) + 0.025;
}
