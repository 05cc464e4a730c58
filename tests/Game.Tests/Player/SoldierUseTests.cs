using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Enemies;
using Skirmish.Game.Player;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Navigation;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Tests.Player;

/// <summary>
/// The player's side of the soldiers: a use press commands an ally, a quick press on open ground sends followers
/// there, a blade behind a soldier is a backstab, and a living soldier is solid to walk into but not to shoot at.
/// </summary>
public class SoldierUseTests
{
    /// <summary>Straight ahead of the player, close enough for the use ray to reach the soldier's chest.</summary>
    private static readonly Vector3 Ahead = new(0f, 0f, 1.6f);

    private static CombatFixture Range(out AI soldier, int faction = 1, Vector3? feet = null, float yaw = 180f, int gunIndex = 4, Action? more = null)
    {
        AI? built = null;
        var f = new CombatFixture(gunIndex: gunIndex, world: () =>
        {
            new GameObject(NPCRegistry.ManagerName).AddComponent<NPCRegistry>();
            more?.Invoke();
            NavSurface.Bake();
        }, afterPlayer: () =>
        {
            built = EnemySoldier.Build("Soldier", feet ?? Ahead, yaw, faction, faction == 1 ? SoldierLook.Friendly : SoldierLook.Enemy, ai =>
            {
                ai.followOnUse = true;
                ai.standWatch = true;
            });
        });
        soldier = built!;
        return f;
    }

    private static void UsePress(CombatFixture f)
    {
        f.Input.Hold(Key.F, 5);
        f.Step(8);
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void A_use_press_on_an_ally_makes_him_follow_and_the_next_one_makes_him_stay()
    {
        using var f = Range(out var ally);
        f.Ready();
        UsePress(f);
        Assert.Same(ally, f.Vitals.soldierUnderRay);
        Assert.True(ally.followPlayer);

        // He keeps up with the player as he walks off.
        f.Input.Press(Key.S);
        f.Seconds(3f);
        f.Input.Release(Key.S);
        f.Seconds(3f);
        var gap = Flat(ally.Transform.Position, f.Walker.Transform.Position);
        Assert.True(gap < 4f, $"the ally is {gap} m away");

        // The player walks up to him again and tells him to stay.
        f.Input.Press(Key.W);
        f.Seconds(2.5f);
        f.Input.Release(Key.W);
        f.Seconds(0.5f);
        Assert.Same(ally, f.Vitals.soldierUnderRay);
        UsePress(f);
        Assert.False(ally.followPlayer);
        var post = ally.Transform.Position;
        f.Input.Press(Key.S);
        f.Seconds(3f);
        f.Input.Release(Key.S);
        f.Seconds(2f);
        Assert.True(Flat(ally.Transform.Position, post) < 1f);
    }

    [Fact]
    public void A_use_press_on_a_hostile_soldier_gives_no_order()
    {
        using var f = Range(out var enemy, faction: 2);
        f.Vitals.invulnerable = true;
        f.Ready();
        UsePress(f);
        Assert.Same(enemy, f.Vitals.soldierUnderRay);
        Assert.False(enemy.followPlayer);
    }

    [Fact]
    public void A_quick_press_at_open_ground_sends_the_following_ally_there_and_a_long_one_does_not()
    {
        var post = new Vector3(10f, 1f, 0f);
        using var f = Range(out var ally, more: () => TestWorlds.Box("Post", post, new Vector3(0.6f, 2f, 0.6f)));
        f.Ready();
        UsePress(f);
        Assert.True(ally.followPlayer);

        // Turn right, toward the post, away from the ally.
        var look = f.Walker.mouseLookComponent!;
        look.rotationX += 90f;
        f.Seconds(1f);
        Assert.Null(f.Vitals.soldierUnderRay);

        // Held too long, it is no order.
        f.Input.Hold(Key.F, 40);
        f.Step(45);
        Assert.Null(f.Vitals.lastMoveOrder);
        Assert.True(ally.followPlayer);

        UsePress(f);
        var order = f.Vitals.lastMoveOrder;
        Assert.NotNull(order);
        Assert.InRange(order!.Value.X, 9.5f, 9.8f);
        Assert.False(ally.followPlayer);
        Assert.True(ally.orderedMove);
        f.Seconds(6f);
        Assert.True(Flat(ally.Transform.Position, order.Value) < 3f, $"the ally stands at {ally.Transform.Position}");
    }

    [Theory]
    [InlineData(true, 0f, true)] // a blade behind the soldier
    [InlineData(false, 0f, false)] // a gun behind him
    [InlineData(true, 180f, false)] // a blade in front of him
    public void A_blade_behind_a_living_soldier_is_a_backstab_chance(bool blade, float soldierYaw, bool expected)
    {
        using var f = Range(out var enemy, faction: 2, yaw: soldierYaw);
        f.Vitals.invulnerable = true;
        f.Ready();
        if (blade)
        {
            // Stands in for a knife: a weapon that swings.
            f.Current.meleeSwingDelay = 0.3f;
        }

        f.Seconds(2f);
        Assert.Same(enemy, f.Vitals.soldierUnderRay);
        Assert.Equal(expected, f.Vitals.canBackstab);
        if (!expected)
        {
            return;
        }

        // The blow from behind is a backstab; a dead soldier offers no chance any more.
        var damage = enemy.CharacterDamageComponent!;
        var part = enemy.GetComponentInChildren<LocationDamage>()!;
        part.ApplyDamage(5f, Vector3.UnitZ, f.Walker.Transform.Position, f.Walker.Transform, isPlayer: true, isExplosion: false);
        Assert.True(damage.IsDead);
        f.Step(2);
        Assert.False(f.Vitals.canBackstab);
    }

    [Theory]
    [InlineData(0f, true)] // behind him
    [InlineData(180f, false)] // in front of him
    public void A_backstab_chance_brings_the_blade_up_into_its_stab_pose_without_slowing_the_player(float soldierYaw, bool chance)
    {
        using var f = Range(out _, faction: 2, yaw: soldierYaw);
        f.Vitals.invulnerable = true;
        f.Ready();
        var blade = f.Current;
        blade.meleeSwingDelay = 0.3f;
        blade.backstabXPosition = 0.03f;
        blade.backstabYPosition = -0.05f;
        blade.backstabZPosition = 0.08f;
        f.Seconds(2f);
        var iron = GameObject.FindObjectOfType<Ironsights>()!;
        Assert.Equal(chance, f.Vitals.canBackstab);
        Assert.False(f.Vitals.zoomed);
        Assert.Equal(chance ? WeaponPoseKind.Aim : WeaponPoseKind.Hip, iron.pose);
        if (chance)
        {
            Assert.Equal(blade.backstabZPosition, iron.nextPos.Z, 3);
            Assert.Equal(blade.backstabZPosition, iron.newPos.Z, 2);
            Assert.False(f.Walker.zoomSpeed);
        }
    }

    [Fact]
    public void A_living_soldier_stops_the_player_walking_into_him_though_his_limbs_never_shove_the_player()
    {
        using var f = Range(out var ally, feet: new Vector3(0f, 0f, 3f));
        f.Ready();
        f.Input.Press(Key.W);
        f.Seconds(3f);
        var stop = f.Walker.Transform.Position;
        Assert.InRange(stop.Z, 1.2f, 2.4f);
        Assert.InRange(stop.X, -0.05f, 0.05f);

        // Walking backwards away from him is never held up.
        f.Input.Release(Key.W).Press(Key.S);
        f.Seconds(1f);
        Assert.True(f.Walker.Transform.Position.Z < stop.Z - 1f);
        f.Input.Release(Key.S);

        // A body lying on the ground does not stop him.
        ally.CharacterDamageComponent!.ApplyDamage(1000f, Vector3.UnitZ, Vector3.Zero, null, false, false);
        f.Input.Press(Key.W);
        f.Seconds(4f);
        Assert.True(f.Walker.Transform.Position.Z > 4f, $"the player stopped at {f.Walker.Transform.Position}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_players_own_body_never_takes_his_shots(bool thirdPerson)
    {
        ShotTarget? target = null;
        using var f = new CombatFixture(body: true, world: () => target = CombatFixture.Target(new Vector3(0f, 2f, 6f), new Vector3(3f, 4f, 0.3f)));

        // The body the soldiers shoot at, as the career level gives him.
        var hitBox = new GameObject("Hit Box") { Layer = LayerNames.PlayerBody };
        hitBox.Transform.SetParent(f.Walker.Transform, false);
        var body = hitBox.AddComponent<CapsuleCollider>();
        body.Radius = 0.4f;
        body.Height = 2f;

        f.Ready();
        if (thirdPerson)
        {
            f.Input.Tap(Key.F5);
            f.Seconds(1f);
            Assert.True(f.Walker.cameraControlComponent!.thirdPersonActive);
        }

        f.Input.Hold(MouseButton.Left, 2);
        f.Step(4);
        Assert.Equal(1, target!.hits);
    }
}
