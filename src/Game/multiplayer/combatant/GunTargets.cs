using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// The live targets of this peer, so blasts find soldiers and bots without searching the scene. Targets add
/// themselves while enabled.
/// </summary>
public static class GunTargets
{
    private static readonly EngineLocal<List<IGunTarget>> s_all = new(() => new List<IGunTarget>());

    public static IReadOnlyList<IGunTarget> All => s_all.Value;

    public static void Add(IGunTarget target)
    {
        if (!s_all.Value.Contains(target))
        {
            s_all.Value.Add(target);
        }
    }

    public static void Remove(IGunTarget target) => s_all.Value.Remove(target);

    /// <summary>The target a collider belongs to: its own, or the one of an object above it.</summary>
    public static IGunTarget? Of(GameObject struck)
    {
        var box = struck.GetComponent<IGunHitBox>();
        if (box is not null)
        {
            return box.Target;
        }

        return struck.GetComponentInParent<IGunTarget>();
    }
}
