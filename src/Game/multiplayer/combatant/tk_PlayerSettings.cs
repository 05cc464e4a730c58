using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// Splits a freshly spawned soldier into its local form (first-person camera, controller, gun manager) on its
/// owner's peer or its remote form (third-person body, network guns) everywhere else, by switching lists of
/// components and objects on and off.
/// </summary>
public sealed class tk_PlayerSettings : tk_NetHelper, IFlagCarrier
{
    public const string LocalTag = "Player";
    public const string RemoteTag = "Remote";

    public Team m_Team = Team.All;
    public List<Behaviour> RemoteOnlyScripts = new();
    public List<Behaviour> LocalOnlyScripts = new();
    public List<GameObject> LocalObjects = new();
    public List<GameObject> RemoteObjects = new();

    /// <summary>
    /// Kept on the owner's copy but not drawn and not solid: the third-person body, whose rig the rest of the
    /// soldier still finds (the owner sees through his own eyes).
    /// </summary>
    public List<GameObject> HiddenForLocal = new();
    public GameObject? PlayerCamera;
    public Transform? FlagPosition;

    /// <summary>The side the soldier's player is on now; a flag goes by it.</summary>
    public Team CarrierTeam => NetView == null ? m_Team : GetTeamEnum(NetView.Owner);

    Transform? IFlagCarrier.FlagPosition => FlagPosition;

    /// <summary>The soldier's health; nothing once he has fallen or without a health of his own.</summary>
    public float CarrierHealth => GetComponent<tk_PlayerDamageManager>() is { } health && health != null && !health.dead ? health.health : 0f;

    /// <summary>Whether the split has run: the local form (true) or the remote form (false).</summary>
    public bool? IsLocalForm { get; private set; }

    protected override void OnCreated()
    {
        if (NetView == null || NetView.IsMine || !isRoomReady)
        {
            SetLocal();
        }
        else
        {
            SetRemote();
        }
    }

    private void SetLocal()
    {
        GameObject.Name = LocalName;
        m_Team = GetTeamEnum(Network.LocalPlayer) switch
        {
            Team.Delta => Team.Delta,
            Team.Recon => Team.Recon,
            _ => Team.All,
        };
        foreach (var s in RemoteOnlyScripts)
        {
            s.Enabled = false;
        }

        foreach (var o in RemoteObjects)
        {
            o.SetActive(false);
        }

        foreach (var o in HiddenForLocal)
        {
            foreach (var r in o.GetComponentsInChildren<Renderer>(includeInactive: true))
            {
                r.Enabled = false;
            }

            foreach (var c in o.GetComponentsInChildren<Collider>(includeInactive: true))
            {
                c.Enabled = false;
            }
        }

        GameObject.Tag = LocalTag;
        IsLocalForm = true;
    }

    private void SetRemote()
    {
        foreach (var s in LocalOnlyScripts)
        {
            s.Enabled = false;
        }

        foreach (var o in LocalObjects)
        {
            o.SetActive(false);
        }

        m_Team = GetTeamEnum(NetView!.Owner);
        if (NetView.Owner is { } owner)
        {
            GameObject.Name = owner.NickName;
        }

        GameObject.Tag = RemoteTag;
        GameObject.Layer = LayerNames.IgnoreRaycast;
        IsLocalForm = false;
        tk_EventHandler.OnRemoteActorChange(Transform, true);
    }

    protected override void OnDestroyed()
    {
        if (IsLocalForm == false)
        {
            tk_EventHandler.OnRemoteActorChange(Transform, false);
        }
    }
}
