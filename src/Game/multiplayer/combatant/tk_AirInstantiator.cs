using System.Numerics;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Network;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// The drop origin: a called drop is sent to every peer, and each flies its own crate from here to the marker.
/// The kit a crate leaves is named from the call's sender and his count of drops, the same on every peer that saw
/// his drops, whatever else each peer has seen.
/// </summary>
public sealed class tk_AirInstantiator : tk_KitComponent
{
    /// <summary>Most drops one sender may call: a class's three medical and three ammunition markers.</summary>
    public const int DropsPerSender = 6;

    /// <summary>Name of the crate template.</summary>
    public string m_Instance = "AirCrate";

    public float m_SpeedIntance = 100f;

    /// <summary>Whether a member has a soldier alive to throw with; every member counts while unset.</summary>
    public Func<NetPlayer, bool>? HasLiveSoldier;

    private readonly Dictionary<int, int> _dropsBySender = new();

    protected override void OnEnabled()
    {
        base.OnEnabled();
        tk_EventHandler.OnKitAir += OnKitAir;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        tk_EventHandler.OnKitAir -= OnKitAir;
    }

    public void OnKitAir(Vector3 position, int type)
    {
        if (NetView == null)
        {
            return;
        }

        NetView.RPC("SyncKitCall", RpcTarget.All, position, type);
    }

    [RemoteCall("SyncKitCall")]
    public void SyncKitCall(Vector3 position, int type, NetMessageInfo info)
    {
        if (type is not (0 or 1) || !float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            Log.Warning($"Air drop of type {type} at {position} from actor {info.SenderActor} ignored.");
            return;
        }

        if (info.Sender is not { } sender || (HasLiveSoldier is not null && !HasLiveSoldier(sender)))
        {
            Log.Warning($"Air drop from actor {info.SenderActor} ignored: no soldier of a member.");
            return;
        }

        var count = _dropsBySender.GetValueOrDefault(sender.ActorNumber);
        if (count >= DropsPerSender)
        {
            Log.Warning($"Air drop from actor {sender.ActorNumber} ignored: all its markers are used.");
            return;
        }

        _dropsBySender[sender.ActorNumber] = count + 1;
        var name = $"Kit{sender.ActorNumber}-{count}";
        Templates.Instantiate(m_Instance, Transform.Position, Quaternion.Identity, null, go =>
        {
            var crate = go.GetComponent<tk_AirInstance>();
            if (crate != null)
            {
                crate.SetUp(position, m_SpeedIntance, type, name);
            }
        });
        var emitter = GetComponent<AudioSource>();
        if (emitter != null)
        {
            emitter.Play();
        }
    }
}
