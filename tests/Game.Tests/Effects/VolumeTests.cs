/*
 * Checks the volumes that act on whoever is inside them: water, ladders, damage zones and instant
 * death. The player tests build their world through a fixture, let the player settle, and then
 * either press keys or place a volume around him. Results are read from the walker's flags, the
 * player's health, the zone's splash count and the render settings. The two soldier tests use the
 * enemy range instead and compare the game manager's count of dead enemies before and after.
 */
using System.Numerics;
using Skirmish.Game.Enemies;
using Skirmish.Game.Player;
using Skirmish.Game.Player.Effects;
using Skirmish.Game.Scenes.Effects;
using Skirmish.Game.Tests.Player;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Tests.Effects;

public sealed class VolumeTests
{
    /// <summary>
    /// The floor's top lies at y = 0, so heights in the tests can be read as heights above ground.
    /// The fog values are fixed here because the underwater test expects exactly these to come
    /// back.
    /// </summary>
    private static void Floor()
    {
        EffectsRange.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), "Dirt");
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.8f, 0.85f, 0.9f);
        RenderSettings.FogEndDistance = 300f;
        EffectsKit.Effects();
    }

    private static float CapsuleTop(PlayerFixture f) => f.Walker.Capsule!.Bounds.Max.Y;

    /// <summary>Water whose surface sits <paramref name="belowTop"/> under the standing player's capsule top.</summary>
    [Theory]
    [InlineData(1.2f, true, false, false, false)] // wading
    [InlineData(0.94f, true, true, false, false)] // swimming
    [InlineData(0.89f, true, true, true, false)] // below water
    [InlineData(0.399f, true, true, true, true)] // the eyes just at the surface hold their breath
    [InlineData(0.5f, true, true, true, false)]
    public void Water_depth_sets_the_walkers_states(float belowTop, bool inWater, bool swimming, bool below, bool breath)
    {
        WaterZone? zone = null;
        using var f = new PlayerFixture(world: Floor, spawn: new Vector3(0f, 0f, 0f));
        f.Settle();
        // Depth is counted down from the capsule of the settled player, so the cases hold whatever
        // his height is. With a top at 2 m, for example, 0.94 would put the surface at 1.06.
        var top = CapsuleTop(f) - belowTop;
        // Half the height as centre and the full height as size make the water reach from the
        // floor to the surface.
        zone = EffectsKit.Water(new Vector3(0f, top * 0.5f, 0f), new Vector3(6f, top, 6f));
        f.Step(4);

        // The states come on one by one as the water rises: in water at 1.2 below the top,
        // swimming by 0.94, below water by 0.89, and holding breath somewhere between 0.5 and
        // 0.399.
        Assert.Equal(inWater, f.Walker.inWater);
        Assert.Equal(swimming, f.Walker.swimming);
        Assert.Equal(below, f.Walker.belowWater);
        Assert.Equal(breath, f.Walker.holdingBreath);
        Assert.Equal(0, zone.splashCount); // it rose round a grounded player: no splash
    }

    [Fact]
    public void Walking_out_of_water_clears_its_states()
    {
        using var f = new PlayerFixture(world: () =>
        {
            Floor();
            // The water covers z from 2 to 6, so walking ahead from 0 leads in and out again.
            EffectsKit.Water(new Vector3(0f, 0.6f, 4f), new Vector3(4f, 1.2f, 4f));
        }, spawn: new Vector3(0f, 0f, 0f));
        f.Settle();
        f.Input.Press(Key.W);
        Assert.True(f.Host.StepUntil(() => f.Walker.inWater, 240), "walks into the water");
        // Walking in from the floor makes no splash; that is kept for falling in.
        Assert.Equal(0, GameObject.FindObjectOfType<WaterZone>()!.splashCount);
        Assert.True(f.Host.StepUntil(() => f.Position.Z > 7f, 600), "walks out the far side");
        // A few more steps give the walker time to clear its flags after leaving.
        f.Step(5);
        Assert.False(f.Walker.inWater);
        Assert.False(f.Walker.swimming);
        Assert.True(f.Walker.canWaterJump);
    }

    [Fact]
    public void Falling_into_water_splashes_with_a_flat_sound_and_thrown_objects_splash_at_most_every_0_6_s()
    {
        using var f = new PlayerFixture(world: () =>
        {
            Floor();
            // The tower's top is at 4 m, level with the spawn point, and ends at z = 1, a metre
            // short of the water. Walking off it makes the player drop in through the surface at
            // 1.5 m.
            EffectsRange.Box("Tower", new Vector3(0f, 2f, 0f), new Vector3(2f, 4f, 2f), "Stone");
            EffectsKit.Water(new Vector3(0f, 0.75f, 4f), new Vector3(4f, 1.5f, 4f));
        }, spawn: new Vector3(0f, 4f, 0f));
        var zone = GameObject.FindObjectOfType<WaterZone>()!;
        f.Walker.footstepsComponent!.waterLand = GameSounds();
        f.Settle();
        f.Input.Press(Key.W);
        Assert.True(f.Host.StepUntil(() => zone.splashCount > 0, 300), "dropping off the tower splashes");
        Assert.True(zone.lastSplashWasFlat);
        f.Input.Release(Key.W);

        // The wait outlasts the 0.6 s limit, so the player's own splash cannot swallow the one
        // from the crates.
        f.Seconds(1f);
        var before = zone.splashCount;
        // Two crates fall from the same height in the same step and so meet the water together,
        // inside the limit: two entries, one splash.
        Crate(new Vector3(1.2f, 3f, 4.5f));
        Crate(new Vector3(-1.2f, 3f, 4.5f));
        f.Seconds(1.5f);
        Assert.Equal(before + 1, zone.splashCount);
        Assert.False(zone.lastSplashWasFlat);

        // One already under the surface makes no splash.
        var low = Crate(new Vector3(1.2f, 0.5f, 3f));
        f.Seconds(1f);
        Assert.Equal(before + 1, zone.splashCount);
        Assert.True(low != null);
    }

    /// <summary>
    /// Gives the walker a landing clip, which the flat splash test sets before the player falls.
    /// </summary>
    private static Skirmish.Platform.Audio.AudioClip GameSounds() => Skirmish.Game.Content.GameSounds.Footstep(Skirmish.Game.Content.FootstepSurface.Water, 0);

    private static GameObject Crate(Vector3 at)
    {
        var crate = EffectsRange.Box("Crate", at, new Vector3(0.4f), "Wood");
        crate.AddComponent<Rigidbody>().Mass = 2f;
        return crate;
    }

    [Fact]
    public void The_underwater_view_follows_the_camera_and_puts_the_scene_back()
    {
        using var f = new PlayerFixture(world: Floor, spawn: new Vector3(0f, 0f, 0f));
        f.Settle();
        // Three metres of water from the floor up cover the standing player, so his camera starts
        // below the surface.
        var zone = EffectsKit.Water(new Vector3(0f, 1.5f, 0f), new Vector3(6f, 3f, 6f));
        f.Step(3);

        Assert.True(f.Walker.holdingBreath);
        Assert.True(zone.effectsState);
        Assert.True(f.Camera.viewUnderwater);
        Assert.Equal(zone.underwaterFogColor, RenderSettings.FogColor);
        Assert.Equal(15f, RenderSettings.FogEndDistance);
        Assert.Equal(zone.underwaterFogColor, RenderSettings.SkyHorizon);
        // The two planes swap: one shows while the view is under water, the other while it is
        // above.
        Assert.True(zone.waterPlane!.ActiveSelf);
        Assert.False(zone.waterPlaneTop!.ActiveSelf);

        // Moving the zone instead of the player takes the camera out of the water at once. The
        // zone then spans −6.5 to −3.5, wholly under the floor.
        zone.Transform.Position = new Vector3(0f, -5f, 0f);
        f.Step(3);
        Assert.False(zone.effectsState);
        Assert.False(f.Camera.viewUnderwater);
        // The colour and the distance must be the ones set when the floor was built, which shows
        // they were saved before the view changed.
        Assert.Equal(new Color(0.8f, 0.85f, 0.9f), RenderSettings.FogColor);
        Assert.Equal(300f, RenderSettings.FogEndDistance);
        Assert.NotEqual(zone.underwaterFogColor, RenderSettings.SkyHorizon);
        Assert.True(zone.waterPlaneTop.ActiveSelf);
    }

    [Fact]
    public void A_player_climbs_a_ladder_and_crouch_takes_him_down()
    {
        using var f = new PlayerFixture(world: () =>
        {
            Floor();
            // Stands right behind the ladder, with its near face at z = 3, so the player walks
            // against something solid while he climbs.
            EffectsRange.Box("Wall", new Vector3(0f, 3f, 3.2f), new Vector3(4f, 6f, 0.4f), "Stone");
            EffectsKit.Ladder(new Vector3(0f, 0f, 3f), 5f, 180f);
        }, spawn: new Vector3(0f, 0f, 1f));
        var ladder = GameObject.FindObjectOfType<Ladder>()!;
        ladder.Transform.Parent!.Rotation = Quaternion.Identity;
        f.Settle();
        f.Input.Press(Key.W);
        Assert.True(f.Host.StepUntil(() => f.Walker.climbing, 240), "reaches the ladder");
        // Height is measured from the moment he takes hold, so the approach along the floor does
        // not count.
        var startFeet = f.Feet;
        f.Seconds(1.5f);
        Assert.True(f.Feet > startFeet + 0.25f, $"climbed from {startFeet} to {f.Feet}");

        // Forward is let go first; the way down has to come from crouch alone.
        f.Input.Release(Key.W).Press(Key.LeftControl);
        var high = f.Feet;
        f.Seconds(0.5f);
        Assert.True(f.Feet < high - 0.2f, $"climbs down with crouch, {high} to {f.Feet}");
        // On a ladder the crouch key means down, so the crouched stance must not come on and he
        // must keep his hold.
        Assert.False(f.Walker.crouchState);
        Assert.True(f.Walker.climbing);
    }

    [Fact]
    public void Leaving_a_ladder_clears_climbing_and_holds_off_the_next_jump()
    {
        using var f = new PlayerFixture(world: () =>
        {
            Floor();
            // The spawn point is already within reach of the ladder, so the player is climbing as
            // soon as he settles and needs no approach.
            EffectsKit.Ladder(new Vector3(0f, 0f, 3f), 3f, 0f);
        }, spawn: new Vector3(0f, 0f, 2.55f));
        f.Settle();
        Assert.True(f.Walker.climbing);
        f.Input.Press(Key.S);
        Assert.True(f.Host.StepUntil(() => !f.Walker.climbing, 240));
        Assert.False(f.Walker.jumpBtn);
        // A landing time still in the future is what holds off the next jump.
        Assert.True(f.Walker.landStartTime > Time.TimeSinceStart);
    }

    /// <summary>
    /// The first hit comes within 0.1 s, the second between 1.7 s and 1.95 s. Six hits by 8.95 s
    /// fit a delay of about 1.75 s: five delays make 8.75 s, and a sixth would need 10.5 s.
    /// </summary>
    [Fact]
    public void A_damage_zone_hurts_one_victim_per_delay()
    {
        using var f = new PlayerFixture(world: Floor, spawn: new Vector3(0f, 0f, 0f));
        f.Settle();
        var zone = EffectsKit.Hazard(new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f));
        var start = f.Vitals.hitPoints;
        f.Seconds(0.1f);
        Assert.Equal(start - 1f, f.Vitals.hitPoints);
        f.Seconds(1.6f);
        Assert.Equal(start - 1f, f.Vitals.hitPoints);
        f.Seconds(0.25f);
        Assert.Equal(start - 2f, f.Vitals.hitPoints);
        f.Seconds(7f);
        Assert.Equal(start - 6f, f.Vitals.hitPoints);
        Assert.Equal(1f, zone.damage);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Instant_death_kills_an_invulnerable_player_unless_told_not_to(bool killInvulnerable, bool dies)
    {
        using var f = new PlayerFixture(world: Floor, spawn: new Vector3(0f, 0f, 0f));
        f.Settle();
        f.Vitals.invulnerable = true;
        var pit = new GameObject("Pit");
        pit.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var box = pit.AddComponent<BoxCollider>();
        box.Size = new Vector3(3f, 1f, 3f);
        // As a trigger the box notices the player without pushing him out.
        box.IsTrigger = true;
        pit.AddComponent<InstantDeathCollider>().killInvulnerable = killInvulnerable;
        f.Step(3);
        // Compares two truths: the player must have died exactly once where death is expected, and
        // must not have where it is not.
        Assert.Equal(dies, f.Vitals.deathCount == 1);
    }

    [Fact]
    public void Instant_death_counts_a_soldier_and_drops_what_is_stuck_in_a_vanishing_crate()
    {
        using var host = Skirmish.Game.Tests.Enemies.EnemyRange.Host();
        Skirmish.Game.Tests.Enemies.EnemyRange.Level();
        EffectsKit.Effects();
        var gm = Skirmish.Game.Frontend.GameManager.Instance;
        // The counter belongs to a shared manager and may not start at zero, so the test looks at
        // the difference.
        var deadBefore = gm.DeadEnemiesCounter;
        var soldier = Skirmish.Game.Tests.Enemies.EnemyRange.Guard(new Vector3(0f, 0f, 0f));
        var crate = EffectsRange.Box("Crate", new Vector3(5f, 0.5f, 0f), new Vector3(0.6f), "Wood");
        crate.AddComponent<Rigidbody>().Mass = 3f;
        host.Step(10);
        var wall = crate.GetComponent<BoxCollider>()!;
        Assert.True(Physics.Raycast(new Vector3(5f, 0.5f, -3f), Vector3.UnitZ, out var hit, 5f));
        EffectsKit.Effects(); // a second rig is harmless; the first owns the pool
        GameObject.FindObjectOfType<WeaponEffects>()!.BulletMarks(hit, false);
        var mark = crate.GetComponentInChildren<FadeOutDecals>();

        var pits = new List<GameObject>();
        // The volumes are 2 m wide and centred on x = 0 and x = 5, so the soldier and the crate
        // meet one each.
        foreach (var at in new[] { new Vector3(0f, 1f, 0f), new Vector3(5f, 0.5f, 0f) })
        {
            var pit = new GameObject("Pit");
            pit.Transform.Position = at;
            var box = pit.AddComponent<BoxCollider>();
            box.Size = new Vector3(2f, 2.5f, 2f);
            box.IsTrigger = true;
            // A moving kill volume (a body of its own) meets the soldier's body parts.
            pit.AddComponent<Rigidbody>().IsKinematic = true;
            pit.AddComponent<InstantDeathCollider>();
            pits.Add(pit);
        }

        host.Step(5);
        // The kill volumes have bodies too and must not have removed themselves or one another.
        Assert.All(pits, p => Assert.True(p != null));
        var damage = soldier.GetComponent<CharacterDamage>()!;
        // The component may already be gone with the body, which counts as dead just as the flag
        // does.
        Assert.True(damage == null || damage.IsDead, "the soldier dies");
        Assert.Equal(deadBefore + 1, gm.DeadEnemiesCounter);
        Assert.False(crate.ActiveSelf);
        _ = wall;
        if (mark != null)
        {
            // A mark belongs to the pool and has to be let go before the crate vanishes, or it
            // would be switched off along with it.
            Assert.False(mark.Transform.IsChildOf(crate.Transform));
        }
    }

    [Fact]
    public void A_static_kill_volume_notices_a_live_soldiers_body_parts()
    {
        using var host = Skirmish.Game.Tests.Enemies.EnemyRange.Host();
        Skirmish.Game.Tests.Enemies.EnemyRange.Level();
        var gm = Skirmish.Game.Frontend.GameManager.Instance;
        var deadBefore = gm.DeadEnemiesCounter;
        // Starts 6 m from the volume, whose side is at x = 1, to prove first that nothing happens
        // from afar.
        var soldier = Skirmish.Game.Tests.Enemies.EnemyRange.Guard(new Vector3(6f, 0f, 0f));
        var damage = soldier.GetComponent<CharacterDamage>()!;

        // No body of its own: only the soldier's animated hit boxes can bring the two together.
        var pit = new GameObject("Pit");
        pit.Transform.Position = new Vector3(0f, 1f, 0f);
        var box = pit.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2.5f, 2f);
        box.IsTrigger = true;
        pit.AddComponent<InstantDeathCollider>();
        host.Step(10);
        Assert.False(damage.IsDead, "out of reach, nothing happens");

        // Moves the soldier straight in and keeps his height, so he stays standing on the ground.
        soldier.Transform.Position = new Vector3(0f, soldier.Transform.Position.Y, 0f);
        host.Step(5);
        Assert.True(damage == null || damage.IsDead, "the soldier dies");
        // Exactly one is added, even though several body parts may enter the volume.
        Assert.Equal(deadBefore + 1, gm.DeadEnemiesCounter);
    }
}
