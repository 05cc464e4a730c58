namespace Skirmish.MatchHost;

/// <summary>What the peers of a match and its room service speak over.</summary>
public enum MatchTransport
{
    /// <summary>The in-memory network on the match's simulated clock: deterministic, no wall time.</summary>
    InMemory,

    /// <summary>Real UDP on 127.0.0.1; frames still step simulated time, and the datagrams take what the wall clock takes.</summary>
    UdpLoopback,
}
