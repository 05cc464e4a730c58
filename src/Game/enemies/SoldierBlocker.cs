using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Enemies;

/// <summary>
/// Keeps the player out of a living soldier. The body parts ignore the player's capsule (they would snag it limb
/// by limb), so the soldier carries one plain capsule on its own layer that only the player's layer meets; it goes
/// when the soldier dies, so the player can step over the body.
/// </summary>
public sealed class SoldierBlocker : Behaviour
{
    public const string ObjectName = "Player Blocker";

    public CapsuleCollider? blocker;
    public CharacterDamage? damage;

    /// <summary>Adds the blocker to a soldier standing <paramref name="originHeight"/> above its feet.</summary>
    public static SoldierBlocker Add(GameObject soldier, float originHeight, float height = 1.8f, float radius = 0.35f)
    {
        SetUpLayer();
        var go = new GameObject(ObjectName) { Layer = EnemyLayers.PlayerBlocker };
        go.Transform.SetParent(soldier.Transform, false);
        go.Transform.LocalPosition = new Vector3(0f, (height * 0.5f) - originHeight, 0f);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Height = height;
        capsule.Radius = radius;
        var b = soldier.AddComponent<SoldierBlocker>();
        b.blocker = capsule;
        b.damage = soldier.GetComponent<CharacterDamage>();
        return b;
    }

    /// <summary>The blocker layer meets the player's layer and nothing else: props, shells and thrown things pass.</summary>
    public static void SetUpLayer()
    {
        for (var layer = 0; layer < 32; layer++)
        {
            Physics.IgnoreLayerCollision(EnemyLayers.PlayerBlocker, layer, layer != LayerNames.Player);
        }
    }

    protected override void OnFrame()
    {
        if (blocker == null || damage == null || !damage.IsDead)
        {
            return;
        }

        blocker.Enabled = false;
        Enabled = false;
    }
}
