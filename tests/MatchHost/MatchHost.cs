using System.Diagnostics;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Protocol.Transport;
using Skirmish.RoomServer;

namespace Skirmish.MatchHost;

/// <summary>
/// A whole match in one process for tests and benchmarks: one room service and N peers, stepped together frame by
/// frame on simulated time. The peers and the service meet on an in-memory network on that clock by default, or on
/// real UDP over loopback; either way network time follows the simulated clock.
/// </summary>
public sealed class MatchHost : IDisposable
{
    private readonly List<MatchPeer> _peers = new();
    private readonly string _dataRoot;
    private readonly bool _ownsDataRoot;
    private HeadlessHost? _sharedHost;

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

    /// <summary>A new peer with its own data folder, not connected yet.</summary>
    public MatchPeer AddPeer(string nickName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(nickName);
        if (_peers.Exists(p => p.NickName == nickName))
        {
            throw new ArgumentException($"A peer called '{nickName}' is already in the match.", nameof(nickName));
        }

        var folder = Path.Combine(_dataRoot, nickName);
        Directory.CreateDirectory(folder);

        var transports = Network is null ? null : new PeerTransports(Network);
        var settings = new NetworkSettings
        {
            SendRate = Options.SendRate,
            Transport = transports,
            Clock = () => Clock.Now,
        };
        HeadlessHost host;
        RoomClient client;
        if (Options.EnginePerPeer)
        {
            host = new HeadlessHost(Options.RethrowExceptions, folder) { FrameTime = Options.FrameTime };
            using (host.Engine.MakeCurrent())
            {
                RoomNetwork.Settings = settings;
                client = RoomNetwork.Client;
                client.NickName = nickName;
                client.UserId = nickName;
            }
        }
        else
        {
            // The peers share one engine (and so one data folder for the store).
            _sharedHost ??= new HeadlessHost(Options.RethrowExceptions, folder) { FrameTime = Options.FrameTime };
            host = _sharedHost;
            client = new RoomClient(settings) { NickName = nickName, UserId = nickName };
        }

        client.AttachTo(host.Engine);
        var peer = new MatchPeer(this, nickName, folder, host, client, transports);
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
            if (_sharedHost is { } host)
            {
                Platform.Input.Input.Source = _peers.Count > 0 ? _peers[0].Input : null;
                host.Step(1);
            }
            else
            {
                foreach (var peer in _peers)
                {
                    using (peer.Engine.MakeCurrent())
                    {
                        Platform.Input.Input.Source = peer.Input;
                    }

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
        foreach (var peer in _peers)
        {
            peer.Client.Dispose();
        }

        if (_sharedHost is null)
        {
            foreach (var peer in _peers)
            {
                peer.Host.Dispose();
            }
        }

        _peers.Clear();
        Service.Dispose();
        _sharedHost?.Dispose();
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
