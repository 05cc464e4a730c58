using System.Diagnostics;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Protocol.Transport;
using Skirmish.RoomServer;

namespace Skirmish.MatchHost;

/// <summary>
/// A whole match in one process for tests and benchmarks: one room service and N peers, stepped together frame by
/// frame on simulated time. The peers and the service meet on an in-memory network on that clock by default, or on
/// real UDP over loopback; either way network time follows the simulated clock. Each peer is an engine of its own
/// (its own time, input, store, scene and room client); stepping a peer makes its engine current.
/// </summary>
public sealed class MatchHost : IDisposable
{
    private readonly List<MatchPeer> _peers = new();
    private readonly string _dataRoot;
    private readonly bool _ownsDataRoot;

    public MatchHost(MatchHostOptions? options = null)
    {
        Options = options ?? new MatchHostOptions();
        _ownsDataRoot = Options.DataRoot is null;
        _dataRoot = Options.DataRoot ?? Directory.CreateTempSubdirectory("skirmish-match-").FullName;
        Service = new RoomService(Options.Server, () => Clock.Now);
        if (Options.Transport == MatchTransport.InMemory)
        {
            Network = new InMemoryNetwork(Clock, Options.Conditions, Options.Seed);
            var timeout = (Options.Server?.DisconnectTimeoutMs ?? 5000) / 1000.0;
            if (!Service.Start(new InMemoryServerTransport(Network, timeoutSeconds: timeout), ownThread: false))
            {
                throw new InvalidOperationException("The match's room service could not start on the in-memory network.");
            }
        }
        else if (!Service.Start(new RoomServer.Transport.UdpServerTransport(Options.Server ?? new ServerOptions(), 0, System.Net.IPAddress.Loopback), ownThread: false))
        {
            throw new InvalidOperationException("The match's room service could not open a UDP port on 127.0.0.1.");
        }
    }

    public MatchHostOptions Options { get; }

    /// <summary>The match's time: every frame moves it on by <see cref="MatchHostOptions.FrameTime"/>.</summary>
    public SimulatedClock Clock { get; } = new();

    /// <summary>The in-memory network, or null over UDP.</summary>
    public InMemoryNetwork? Network { get; }

    public RoomService Service { get; }

    public int Port => Service.Port;

    public IReadOnlyList<MatchPeer> Peers => _peers;

    public long Frame { get; private set; }

    /// <summary>
    /// A new peer: an engine with its own data folder and its room client (the engine's <see cref="RoomNetwork"/>
    /// client, on this match's network and clock), not connected yet. <see cref="MatchHostOptions.PeerSetup"/> runs
    /// on it first.
    /// </summary>
    public MatchPeer AddPeer(string nickName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(nickName);
        if (_peers.Exists(p => p.NickName == nickName))
        {
            throw new ArgumentException($"A peer called '{nickName}' is already in the match.", nameof(nickName));
        }

        var folder = Path.Combine(_dataRoot, nickName);
        Directory.CreateDirectory(folder);

        var host = new HeadlessHost(Options.RethrowExceptions, folder) { FrameTime = Options.FrameTime };
        var transports = Network is null ? null : new PeerTransports(Network);
        var settings = new NetworkSettings
        {
            SendRate = Options.SendRate,
            Transport = transports,
            Clock = () => Clock.Now,

            // The game's own way in (a region with no address means the service on this machine) finds the match's.
            LocalPort = Port,
        };
        MatchPeer peer;
        using (host.Engine.MakeCurrent())
        {
            RoomNetwork.Settings = settings;
            var client = RoomNetwork.Client;
            client.NickName = nickName;
            client.UserId = nickName;
            client.AttachTo(host.Engine);
            peer = new MatchPeer(this, nickName, folder, host, client, transports);
            Platform.Input.Input.Source = peer.Input;
            Options.PeerSetup?.Invoke(peer);
        }

        _peers.Add(peer);
        return peer;
    }

    /// <summary>Adds and connects peers "P1".."Pn" (or with the given prefix) and steps until all are connected.</summary>
    public IReadOnlyList<MatchPeer> AddConnectedPeers(int count, string prefix = "P", double maxSeconds = 10)
    {
        var added = new List<MatchPeer>(count);
        for (var i = 1; i <= count; i++)
        {
            var peer = AddPeer(prefix + i);
            if (!peer.Connect())
            {
                throw new InvalidOperationException($"{peer} could not start connecting.");
            }

            added.Add(peer);
        }

        if (!StepUntil(() => added.TrueForAll(p => p.Client.IsConnectedAndReady), maxSeconds))
        {
            throw new TimeoutException("Not every peer connected to the match's room service.");
        }

        return added;
    }

    /// <summary>
    /// Runs <paramref name="frames"/> frames: each moves the clock on, lets the service serve, then steps every
    /// peer's engine (whose frame dispatches its room client first and sends its streams last).
    /// </summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(Options.FrameTime);
            Frame++;
            Service.Service();
            foreach (var peer in _peers)
            {
                if (!peer.Vanished)
                {
                    peer.Host.Step(1);
                }
            }

            if (Options.Transport == MatchTransport.UdpLoopback)
            {
                // Real datagrams need real time to cross the loopback.
                Thread.Sleep(1);
            }
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false when <paramref name="maxSeconds"/> of match time pass first.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds = 30)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var frames = (long)Math.Ceiling(maxSeconds / Options.FrameTime);
        var watch = Stopwatch.StartNew();
        for (long i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();

            // Over UDP a stalled run must not spin for ever while simulated time crawls.
            if (Options.Transport == MatchTransport.UdpLoopback && watch.Elapsed.TotalSeconds > maxSeconds)
            {
                break;
            }
        }

        return condition();
    }

    /// <summary>Steps <paramref name="seconds"/> of match time.</summary>
    public void StepSeconds(double seconds) => Step((int)Math.Ceiling(seconds / Options.FrameTime));

    public void Dispose()
    {
        // Shutting an engine down disconnects its client and closes its store.
        foreach (var peer in _peers)
        {
            peer.Host.Dispose();
        }

        _peers.Clear();
        Service.Dispose();
        if (_ownsDataRoot)
        {
            try
            {
                Directory.Delete(_dataRoot, recursive: true);
            }
            catch (IOException)
            {
                // A store still closing; the temporary folder is cleaned up by the system later.
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
