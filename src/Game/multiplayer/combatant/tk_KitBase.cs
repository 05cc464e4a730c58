using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// What medical and ammunition kits share: a scene kit placed under the item manager (<see cref="typekit"/> 1) or a
/// dropped kit that moves under it (<see cref="typekit"/> 2), and the trigger that lets the local soldier take it.
/// </summary>
public abstract class tk_KitBase : tk_KitComponent, ITriggerEnter
{
    public const int SceneKit = 1;
    public const int DroppedKit = 2;

    public int m_id;

    public int typekit;

    public tk_ItemManager? m_manager;

    /// <summary>The name a dropped kit takes, the same on every peer; set by the crate before the kit starts.</summary>
    public string? DropName;

    /// <summary>Already taken by the local soldier.</summary>
    protected bool Taken;

    protected abstract string NoManagerMessage { get; }

    protected override void OnStarted()
    {
        var owner = Transform.Root.GetComponent<tk_ItemManager>();
        if (owner != null)
        {
            typekit = SceneKit;
            m_manager = owner;
            return;
        }

        var tagged = GameObject.FindWithTag(tk_ItemManager.ManagerTag);
        var manager = tagged == null ? null : tagged.GetComponent<tk_ItemManager>();
        if (manager == null)
        {
            Log.Error(NoManagerMessage);
            Destroy(GameObject);
            return;
        }

        Transform.SetParent(manager.Transform, true);
        m_manager = manager;
        typekit = DroppedKit;
        Name = DropName ?? "Kit" + manager.CurrentCount++;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Taken = false;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player"))
        {
            return;
        }

        Touched(other);
    }

    protected abstract void Touched(Collider other);

    /// <summary>Tells every peer the kit is gone: a scene kit by id, a dropped kit by its name.</summary>
    protected void Remove()
    {
        if (m_manager == null)
        {
            return;
        }

        if (typekit == SceneKit)
        {
            m_manager.DisableNew(m_id);
        }
        else
        {
            m_manager.DestroyGO(Name);
        }
    }
}
