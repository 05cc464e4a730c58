using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Network;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// The scene's supply kits: a placed kit taken on one peer hides on every peer and returns after
/// <see cref="TimeToRespawn"/> seconds; a dropped kit taken anywhere is removed everywhere.
/// </summary>
public sealed class tk_ItemManager : tk_KitComponent
{
    public const string ManagerTag = "ItemManager";

    /// <summary>Counter naming dropped kits that came without a name of their own; one per scene.</summary>
    public int CurrentCount;

    public readonly List<tk_KitBase> m_Objects = new();

    public readonly List<float> m_info = new();

    public tk_MedicalKit[] m_allmedkit = [];

    public tk_AmmoKit[] m_allammo = [];

    public float TimeToRespawn = 15f;

    public AudioClip? PickSound;

    public int each_id;

    private bool _collected;

    protected override void OnStarted() => Collect();

    // A joiner's replayed takes can arrive before this starts; the kits are numbered on first need.
    private void Collect()
    {
        if (_collected)
        {
            return;
        }

        _collected = true;
        m_allmedkit = GetComponentsInChildren<tk_MedicalKit>(true);
        m_allammo = GetComponentsInChildren<tk_AmmoKit>(true);
        foreach (var kit in m_allmedkit)
        {
            kit.m_id = each_id++;
        }

        foreach (var kit in m_allammo)
        {
            kit.m_id = each_id++;
        }
    }

    /// <summary>A scene kit was taken here: every peer, and every later joiner, hides it.</summary>
    public void DisableNew(int id)
    {
        if (NetView == null)
        {
            return;
        }

        NetView.RPC("DisableGO", RpcTarget.AllBuffered, id);
    }

    [RemoteCall("DisableGO")]
    public void DisableGO(int id, NetMessageInfo info)
    {
        var kit = SceneKit(id);
        if (kit == null || m_Objects.Contains(kit) || !kit.GameObject.ActiveSelf)
        {
            return;
        }

        // A replayed take counts from when it was sent, so a joiner hides the kit only for the time that is left.
        var elapsed = Math.Max(0.0, Network.Time - info.SentServerTime);
        var left = (float)(TimeToRespawn - elapsed);
        if (left <= 0f)
        {
            return;
        }

        if (PickSound is not null)
        {
            AudioSource.PlayClipAtPoint(PickSound, kit.Transform.Position, 1f);
        }

        m_Objects.Add(kit);
        m_info.Add(left);
        kit.GameObject.SetActive(false);
    }

    /// <summary>A dropped kit was taken here: every peer removes it.</summary>
    public void DestroyGO(string name)
    {
        if (NetView == null)
        {
            return;
        }

        NetView.RPC("DestroyGOSync", RpcTarget.All, name);
    }

    [RemoteCall("DestroyGOSync")]
    public void DestroyGOSync(string name, NetMessageInfo info)
    {
        // Only this manager's dropped kits answer to a name: a soldier may carry the same one.
        var kit = DroppedKit(name);
        if (kit != null)
        {
            Destroy(kit.GameObject);
        }
    }

    /// <summary>A dropped kit of this manager by name, or null.</summary>
    public tk_KitBase? DroppedKit(string name)
    {
        foreach (var kit in GetComponentsInChildren<tk_KitBase>(true))
        {
            if (kit.typekit == tk_KitBase.DroppedKit && string.Equals(kit.Name, name, StringComparison.Ordinal))
            {
                return kit;
            }
        }

        return null;
    }

    public tk_KitBase? SceneKit(int id)
    {
        Collect();
        foreach (var kit in m_allmedkit)
        {
            if (kit != null && kit.m_id == id)
            {
                return kit;
            }
        }

        foreach (var kit in m_allammo)
        {
            if (kit != null && kit.m_id == id)
            {
                return kit;
            }
        }

        return null;
    }

    public override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        for (var i = m_Objects.Count - 1; i >= 0; i--)
        {
            m_info[i] -= dt;
            if (m_info[i] > 0f)
            {
                continue;
            }

            if (m_Objects[i] != null)
            {
                m_Objects[i].GameObject.SetActive(true);
            }

            m_Objects.RemoveAt(i);
            m_info.RemoveAt(i);
        }
    }
}
