using Skirmish.Protocol.Transport;

namespace Skirmish.MatchHost;

/// <summary>How a match host runs its match.</summary>
public sealed class MatchHostOptions
{
    public MatchTransport Transport { get; set; } = MatchTransport.InMemory;

    /// <summary>Latency, jitter, loss and duplication of every in-memory link (ignored over UDP).</summary>
    public LinkConditions Conditions { get; set; } = LinkConditions.Perfect;

    /// <summary>Seed of the in-memory network's randomness.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Simulated seconds per frame.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Stream ticks a second of every peer.</summary>
    public int SendRate { get; set; } = 10;

    /// <summary>The service's limits; its defaults when null.</summary>
    public RoomServer.ServerOptions? Server { get; set; }

    /// <summary>Where the peers' data folders go (one per nick name); a fresh temporary folder when null.</summary>
    public string? DataRoot { get; set; }

    /// <summary>Runs on every new peer with its engine current: register templates, load a scene, seed its store.</summary>
    public Action<MatchPeer>? PeerSetup { get; set; }

    /// <summary>Let hook exceptions fail the run (tests) rather than be logged (benchmarks, soak runs).</summary>
    public bool RethrowExceptions { get; set; } = true;
}
