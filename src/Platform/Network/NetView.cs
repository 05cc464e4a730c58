using Skirmish.Protocol;

namespace Skirmish.Platform.Network;

/// <summary>
/// A networked object's identity: its view id, owner and client. Remote calls to the view run the
/// <see cref="RemoteCallAttribute"/> methods of the components on its object; components that implement
/// <see cref="INetStreamObserver"/> take part in its stream.
/// <para>Scene views get a fixed id (1 to 99,999) from the scene's builder, the same on every peer, and belong to
/// the master client. Instantiated views get an id from their owner's range.</para>
/// </summary>
public sealed class NetView : Behaviour
{
    private int _viewId;
    private RoomClient? _client;
    private bool _registered;

    /// <summary>The view's id; setting it on a live view registers it under the new id.</summary>
    public int ViewId
    {
        get => _viewId;
        set
        {
            if (_viewId == value)
            {
                return;
            }

            Unregister();
            _viewId = value;
            if (Created && !IsDestroyed)
            {
                Register();
            }
        }
    }

    /// <summary>The client this view belongs to; the game's client unless set before the view wakes.</summary>
    public RoomClient? Client
    {
        get => _client;
        set
        {
            if (ReferenceEquals(_client, value))
            {
                return;
            }

            Unregister();
            _client = value;
            if (Created && !IsDestroyed)
            {
                Register();
            }
        }
    }

    /// <summary>Actor number of the creator; 0 for a scene view (owned by the master client).</summary>
    public int OwnerActorNumber { get; internal set; }

    public bool IsSceneView => _viewId > 0 && _viewId < Limits.ViewIdRange;

    /// <summary>Template the view was created from over the network; null for scene views.</summary>
    public string? TemplateName { get; internal set; }

    /// <summary>
    /// Network time the object came into being: its creator's clock here on the creator's peer, the service's stamp
    /// of the creation everywhere else (also for a late joiner, who gets the original stamp). 0 for scene views.
    /// </summary>
    public double CreationServerTime { get; internal set; }

    /// <summary>The data passed to <see cref="RoomClient.Instantiate"/>.</summary>
    public IReadOnlyList<object?> InstantiationData { get; internal set; } = Array.Empty<object?>();

    public NetPlayer? Owner
    {
        get
        {
            var c = ClientOrDefault;
            if (c.CurrentRoom is not { } room)
            {
                return null;
            }

            return room.GetPlayer(IsSceneView ? room.MasterClientId : OwnerActorNumber);
        }
    }

    /// <summary>This peer controls the view: it created it, or it is a scene view and this peer is the master client.</summary>
    public bool IsMine
    {
        get
        {
            var c = ClientOrDefault;
            if (IsSceneView || _viewId == 0)
            {
                return c.IsMasterClient;
            }

            return c.LocalPlayer is { } me && me.ActorNumber == OwnerActorNumber;
        }
    }

    internal RoomClient ClientOrDefault => _client ?? RoomNetwork.Client;

    /// <summary>Runs the named remote call on this view's copies for <paramref name="target"/>.</summary>
    public void RPC(string methodName, RpcTarget target, params object?[] args)
        => ClientOrDefault.SendRemoteCall(this, methodName, target, null, args);

    /// <summary>Runs the named remote call on one player's copy of this view.</summary>
    public void RPC(string methodName, NetPlayer targetPlayer, params object?[] args)
    {
        if (targetPlayer is null)
        {
            Log.Error($"RemoteCall '{methodName}' not sent: no target player.");
            return;
        }

        ClientOrDefault.SendRemoteCall(this, methodName, RpcTarget.Others, targetPlayer, args);
    }

    protected internal override void OnCreated()
    {
        _client ??= RoomNetwork.Client;
        Register();
    }

    protected internal override void OnDestroyed() => Unregister();

    private void Register()
    {
        if (_registered || _viewId == 0)
        {
            return;
        }

        _client ??= RoomNetwork.Client;
        _registered = _client.RegisterView(this);
    }

    private void Unregister()
    {
        if (_registered && _client is not null)
        {
            _client.UnregisterView(this);
        }

        _registered = false;
    }

    public override string ToString() => $"NetView {_viewId} on '{Name}'";
}
