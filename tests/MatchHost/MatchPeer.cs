using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Network;
using Skirmish.Protocol.Transport;

namespace Skirmish.MatchHost;

/// <summary>One player of a match: an engine, its room client, its data folder and nick name, and its scripted input.</summary>
public sealed class MatchPeer
{
    private readonly PeerTransports? _transports;

    internal MatchPeer(MatchHost match, string nickName, string dataDirectory, HeadlessHost host, RoomClient client, PeerTransports? transports)
    {
        _transports = transports;
        Match = match;
        NickName = nickName;
        DataDirectory = dataDirectory;
        Host = host;
        Client = client;
    }

    public MatchHost Match { get; }

    public string NickName { get; }

    /// <summary>This peer's own folder: its store lives here.</summary>
    public string DataDirectory { get; }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public RoomClient Client { get; }

    /// <summary>What this peer's player presses, frame by frame: its engine's input source.</summary>
    public ScriptedInput Input { get; } = new();

    /// <summary>Makes this peer's engine current until the scope ends: for building its objects or reading its state between frames.</summary>
    public EngineScope MakeCurrent() => Engine.MakeCurrent();

    /// <summary>Runs <paramref name="action"/> with this peer's engine current.</summary>
    public T Run<T>(Func<T> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        using var scope = Engine.MakeCurrent();
        return action();
    }

    /// <summary>Connects to the match's room service the way the game does, through its settings' default region.</summary>
    public bool Connect() => Run(Client.ConnectUsingSettings);

    /// <summary>
    /// This peer's link goes dead without a word, as when its network drops: both it and the service time out.
    /// Only on the in-memory network; false over UDP or before connecting.
    /// </summary>
    public bool SeverLink()
    {
        if (_transports?.Latest is not InMemoryClientTransport link)
        {
            return false;
        }

        link.Sever();
        return true;
    }

    /// <summary>
    /// This peer's process is gone at once, without a word: its link goes silent and its engine is no longer
    /// stepped. The service notices only by its timeout. Only on the in-memory network; false over UDP.
    /// </summary>
    public bool Vanish()
    {
        if (!SeverLink())
        {
            return false;
        }

        Vanished = true;
        return true;
    }

    /// <summary>Whether <see cref="Vanish"/> took this peer out of the match.</summary>
    public bool Vanished { get; private set; }

    /// <summary>Payload bytes this peer has received over the in-memory network; 0 over UDP.</summary>
    public long BytesReceived => _transports?.Latest is InMemoryClientTransport link ? link.BytesReceived : 0;

    /// <summary>Data datagrams this peer has received over the in-memory network; 0 over UDP.</summary>
    public long DatagramsReceived => _transports?.Latest is InMemoryClientTransport link ? link.DatagramsReceived : 0;

    /// <inheritdoc cref="Run{T}(Func{T})"/>
    public void Run(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        using (Engine.MakeCurrent())
        {
            action();
        }
    }

    public override string ToString() => $"peer {NickName}";
}
