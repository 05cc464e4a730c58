using System.Numerics;
using Skirmish.Protocol;

namespace Skirmish.Platform.Network;

/// <summary>
/// The game's room network: one <see cref="RoomClient"/> per engine that survives scene loads, and the settings and
/// hook it connects with. Everything here forwards to <see cref="Client"/>. The client disconnects, and a service this
/// engine started stops, when the engine shuts down.
/// </summary>
public static class RoomNetwork
{
    private static RoomClient? s_client
    {
        get => S.client;
        set => S.client = value;
    }

    private static IDisposable? s_embedded
    {
        get => S.embedded;
        set => S.embedded = value;
    }

    private static int s_embeddedPort
    {
        get => S.embeddedPort;
        set => S.embeddedPort = value;
    }

    /// <summary>The settings the game's client connects with.</summary>
    public static NetworkSettings Settings
    {
        get => S.Settings;
        set => S.Settings = value;
    }

    /// <summary>
    /// Starts the room service inside this process on 127.0.0.1 at the given port, or returns null when it cannot
    /// (the port is taken, most likely by another game window's service, which is then joined instead). The app
    /// and the tests set it; the platform knows no server.
    /// </summary>
    public static Func<int, IDisposable?>? EmbeddedServerFactory { get; set; }

    public static RoomClient Client => s_client ??= new RoomClient(Settings);

    /// <summary>Makes sure a service listens on 127.0.0.1:<paramref name="port"/>; true when this process started one.</summary>
    public static bool EnsureEmbeddedServer(int port)
    {
        if (s_embedded is not null && s_embeddedPort == port)
        {
            return true;
        }

        if (EmbeddedServerFactory is not { } factory)
        {
            return false;
        }

        var server = factory(port);
        if (server is null)
        {
            Log.Info($"A room service already runs on 127.0.0.1:{port}; joining it.");
            return false;
        }

        s_embedded?.Dispose();
        s_embedded = server;
        s_embeddedPort = port;
        Log.Info($"Started the room service on 127.0.0.1:{port}.");
        return true;
    }

    /// <summary>Stops the in-process service, if this process started one.</summary>
    public static void StopEmbeddedServer()
    {
        s_embedded?.Dispose();
        s_embedded = null;
        s_embeddedPort = 0;
    }

    // ---- the game's client, in short ----

    public static bool IsConnected => Client.IsConnected;

    public static bool IsConnectedAndReady => Client.IsConnectedAndReady;

    public static bool InLobby => Client.InLobby;

    public static bool InRoom => Client.InRoom;

    public static bool IsMasterClient => Client.IsMasterClient;

    public static bool OfflineMode
    {
        get => Client.OfflineMode;
        set => Client.OfflineMode = value;
    }

    public static string NickName
    {
        get => Client.NickName;
        set => Client.NickName = value;
    }

    public static NetRoom? CurrentRoom => Client.CurrentRoom;

    public static NetPlayer? LocalPlayer => Client.LocalPlayer;

    public static NetPlayer? MasterClient => Client.MasterClient;

    public static IReadOnlyList<NetPlayer> PlayerList => Client.CurrentRoom?.PlayerList ?? Array.Empty<NetPlayer>();

    /// <summary>Network time in seconds, the same on every peer within the round-trip precision.</summary>
    public static double Time => Client.Time;

    public static int RoundTripTime => Client.RoundTripTime;

    public static NetTraffic Traffic => Client.Traffic;

    public static bool IsMessageQueueRunning
    {
        get => Client.IsMessageQueueRunning;
        set => Client.IsMessageQueueRunning = value;
    }

    public static int CountOfRooms => Client.CountOfRooms;

    public static int CountOfPlayers => Client.CountOfPlayers;

    public static int CountOfPlayersInRooms => Client.CountOfPlayersInRooms;

    public static int CountOfPlayersOnMaster => Client.CountOfPlayersOnMaster;

    public static bool ConnectUsingSettings() => Client.ConnectUsingSettings();

    public static bool ConnectToRegion(string region) => Client.ConnectToRegion(region);

    public static void Disconnect() => Client.Disconnect();

    public static bool JoinLobby() => Client.JoinLobby();

    public static bool CreateRoom(string? name, RoomOptions? options = null) => Client.CreateRoom(name, options);

    public static bool JoinRoom(string name, string? password = null) => Client.JoinRoom(name, password);

    public static bool JoinRandomRoom(PropertyTable? expected = null, byte maxPlayers = 0) => Client.JoinRandomRoom(expected, maxPlayers);

    public static bool LeaveRoom() => Client.LeaveRoom();

    public static bool FindFriends(IReadOnlyList<string> names) => Client.FindFriends(names);

    public static GameObject? Instantiate(string templateName, Vector3 position, Quaternion rotation, params object?[] data)
        => Client.Instantiate(templateName, position, rotation, data);

    public static void Destroy(GameObject target) => Client.Destroy(target);

    public static NetView? GetView(int viewId) => Client.GetView(viewId);

    public static bool RaiseEvent(byte code, object? data, IReadOnlyList<int> targetActors) => Client.RaiseEvent(code, data, targetActors);

    public static void AddCallbackTarget(INetworkCallbacks target) => Client.AddCallbackTarget(target);

    public static void RemoveCallbackTarget(INetworkCallbacks target) => Client.RemoveCallbackTarget(target);

    private static readonly EngineLocal<PerEngine> s_state = new(() => new PerEngine());

    private static PerEngine S => s_state.Value;

    private sealed class PerEngine : IDisposable
    {
        public RoomClient? client;

        public IDisposable? embedded;

        public int embeddedPort;

        public NetworkSettings Settings = new();

        public void Dispose()
        {
            client?.Dispose();
            client = null;
            embedded?.Dispose();
            embedded = null;
            embeddedPort = 0;
        }
    }
}
