/*
 * Checks the object pool and the bullet marks and impact effects that draw on it or play beside
 * it. Walls are built as targets, a ray supplies a real hit, and the hit is handed to the effects
 * object. Marks become children of what they hit, so the tests find them by searching below the
 * wall. Small pools are used where an object has to be taken back while it is still in use.
 */
using System.Numerics;
using Skirmish.Game.Player;
using Skirmish.Game.Player.Effects;
using Skirmish.Game.Scenes.Effects;
using Skirmish.Platform;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Tests.Effects;

public sealed class PoolTests
{
    /// <summary>
    /// Asserts the hit here, so a badly placed wall fails at the ray and not later as a missing
    /// mark.
    /// </summary>
    private static RaycastHit Hit(Vector3 from, Vector3 dir)
    {
        Assert.True(Physics.Raycast(from, dir, out var hit, 50f));
        return hit;
    }

    [Fact]
    public void A_pool_hands_out_in_rotation_and_reuses_its_oldest_object()
    {
        using var host = EffectsRange.Host();
        EffectsRange.Level(markPoolSize: 3);
        host.Step(1);
        var pool = OrbObjectPool.instance!;
        // The list is built at once on purpose: a lazy sequence would spawn again each time an
        // assertion walked it. The index becomes the x position, so the fourth spawn shows up as
        // the first object moved to x = 3.
        var got = Enumerable.Range(0, 4).Select(i => pool.SpawnPooledObj(EffectsKit.DirtMarks, new Vector3(i, 0f, 0f), Quaternion.Identity)!).ToList();

        Assert.Equal(3, got.Take(3).Distinct().Count());
        Assert.Same(got[0], got[3]);
        Assert.Equal(new Vector3(3f, 0f, 0f), got[3].Transform.Position);
        Assert.True(got.All(g => g.ActiveSelf));
        // An unknown record gives null and a logged warning, not an exception.
        Assert.Null(pool.SpawnPooledObj(99, Vector3.Zero, Quaternion.Identity));
        Assert.True(Log.Contains(LogLevel.Warning, "Object pool has no record 99; nothing spawned."));
    }

    [Fact]
    public void A_reused_mark_leaves_its_old_host_and_starts_fresh()
    {
        using var host = EffectsRange.Host();
        // With two marks in the pool, the third shot further down has to take back the first mark.
        var fx = EffectsRange.Level(markPoolSize: 2);
        var wall = EffectsRange.Box("Wall", new Vector3(0f, 1f, 5f), new Vector3(4f, 2f, 0.2f), "Wood");
        var other = EffectsRange.Box("Other", new Vector3(0f, 1f, -5f), new Vector3(4f, 2f, 0.2f), "Wood");
        host.Step(2);

        fx.BulletMarks(Hit(new Vector3(0f, 1f, 0f), Vector3.UnitZ), false);
        var first = wall.GetComponentInChildren<FadeOutDecals>()!;
        Assert.NotNull(first);
        var decal = first.GameObject.GetComponent<Decal>()!;
        Assert.True(Vector3.Dot(decal.Normal, -Vector3.UnitZ) > 0.99f, "the mark faces out of the wall");
        // The wall's near face is at 5 − 0.1 = 4.9, so the mark lies on it or at most 0.05 in
        // front.
        Assert.InRange(decal.Transform.Position.Z, 4.85f, 4.9f);

        // Past its stay it fades.
        host.StepSeconds(10.5f);
        Assert.InRange(decal.Color.A, 0f, 0.6f);

        // This shot uses up the second mark, so the next one, fired the other way, reuses the
        // faded first mark.
        fx.BulletMarks(Hit(new Vector3(0.5f, 1f, 0f), Vector3.UnitZ), false);
        fx.BulletMarks(Hit(new Vector3(0f, 1f, 0f), -Vector3.UnitZ), false);

        Assert.Single(wall.GetComponentsInChildren<FadeOutDecals>());
        Assert.Same(first, other.GetComponentInChildren<FadeOutDecals>());
        // Full opacity shows that the fade was reset and did not carry over from the mark's
        // earlier use.
        Assert.Equal(1f, decal.Color.A);
        Assert.True(Vector3.Dot(decal.Normal, Vector3.UnitZ) > 0.99f);
    }

    [Theory]
    [InlineData("Water")]
    [InlineData("Usable")]
    [InlineData("NoHitMark")]
    [InlineData("Flesh")]
    [InlineData("PickUp")]
    public void No_marks_on_water_pickups_flesh_and_unmarked_surfaces(string tag)
    {
        using var host = EffectsRange.Host();
        var fx = EffectsRange.Level();
        var wall = EffectsRange.Box("Wall", new Vector3(0f, 1f, 5f), new Vector3(4f, 2f, 0.2f), tag);
        host.Step(2);
        fx.BulletMarks(Hit(new Vector3(0f, 1f, 0f), Vector3.UnitZ), false);
        // Passing true takes in inactive children, so a mark that was attached but hidden would be
        // found as well.
        Assert.Null(wall.GetComponentInChildren<FadeOutDecals>(true));
    }

    [Fact]
    public void Marks_return_to_the_pool_after_twice_their_duration()
    {
        using var host = EffectsRange.Host();
        var fx = EffectsRange.Level();
        var wall = EffectsRange.Box("Wall", new Vector3(0f, 1f, 5f), new Vector3(4f, 2f, 0.2f), "Metal");
        host.Step(2);
        fx.BulletMarks(Hit(new Vector3(0f, 1f, 0f), Vector3.UnitZ), false);
        var mark = wall.GetComponentInChildren<FadeOutDecals>()!;
        // The mark is still there at 19.5 s and gone at 20.5 s, which brackets twice a duration of
        // 10 s.
        host.StepSeconds(19.5f);
        Assert.True(mark.GameObject.ActiveInHierarchy);
        host.StepSeconds(1f);
        Assert.False(mark.GameObject.ActiveInHierarchy);
        // Switching the mark off is not enough: it must also leave the wall, or it would share the
        // wall's fate.
        Assert.Null(wall.GetComponentInChildren<FadeOutDecals>(true));
    }

    /// <summary>
    /// One semi-automatic shot plays at 1, one automatic shot at 0.8, and eight pellets at 0.2
    /// each. A soldier's shot plays at 1 even with the pellet count at 8, so the player's weapon
    /// settings do not reach it.
    /// </summary>
    [Theory]
    [InlineData("Metal", false, 1, true, 1f)]
    [InlineData("Metal", false, 8, true, 0.2f)]
    [InlineData("Wood", false, 1, false, 0.8f)]
    [InlineData("Dirt", true, 8, false, 1f)] // soldiers' shots
    public void Impact_sounds_play_at_the_hit_at_the_weapons_volume(string tag, bool npc, int pellets, bool semi, float volume)
    {
        using var host = EffectsRange.Host();
        var fx = EffectsRange.Level();
        var wall = EffectsRange.Box("Wall", new Vector3(0f, 1f, 5f), new Vector3(4f, 2f, 0.2f), tag);
        host.Step(2);
        fx.weaponProjectileCount = pellets;
        fx.weaponSemiAuto = semi;
        var hit = Hit(new Vector3(0f, 1f, 0f), Vector3.UnitZ);

        Assert.True(fx.ImpactEffects(hit.Collider, hit.Point, npc, false, hit.Normal));

        Assert.Equal(volume, fx.hitVolumeAmt);
        // Dirt has no branch of its own here and is expected to use the default sounds, though it
        // has its own particle effect below.
        var expectedList = tag switch { "Metal" => fx.metalImpactSounds, "Wood" => fx.woodImpactSounds, _ => fx.defaultImpactSounds };
        Assert.Contains(fx.hitSound, expectedList);
        var impact = tag switch { "Metal" => fx.metalImpact!, "Wood" => fx.woodImpact!, _ => fx.dirtImpact! };
        Assert.Equal(hit.Point, impact.Transform.Position);
        Assert.True(impact.GetComponent<ParticleSystem>()!.ParticleCount > 0);
    }
}
