/*
 * Kills the player of a career level in one way per theory case and checks that each way gives one
 * death and one loss. Start turns a cause's name into a set-up around the player and returns how
 * many frames it may take. The test steps until the hit points drop below 1 within that budget,
 * gives the loss sequence a second, then reads the counters, the result and the panel. A last blow
 * after death shows that neither counter moves again.
 */
using System.Numerics;
using Skirmish.Game.Career;
using Skirmish.Game.Enemies;
using Skirmish.Game.Player;
using Skirmish.Game.Player.Effects;
using Skirmish.Game.Scenes.Effects;
using Skirmish.Game.Tests.Career;
using Skirmish.Platform;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Tests.Player;

/// <summary>Whatever kills the career player, the level is lost once: one death, one loss sequence, the loss panel.</summary>
public class CareerDeathTests
{
    /// <summary>
    /// These strings are also the switch labels in Start, so a new cause needs an entry in both; a
    /// name without a case throws.
    /// </summary>
    public static TheoryData<string> Causes => new()
    {
        "soldier fire", "fall", "hazard zone", "instant death", "explosion", "starvation", "thirst", "drowning",
    };

    /// <summary>Sets the cause going around the player; the frames it may take to kill him.</summary>
    private static int Start(string cause, CareerFixture f)
    {
        var player = f.Vitals;
        var at = player.Transform.Position;
        var walker = player.FPSWalkerComponent!;
        switch (cause)
        {
            case "soldier fire":
                var soldier = GameObject.FindObjectOfType<AI>()!;
                // The soldier's transform goes in as the attacker, which the test later looks for
                // in lastAttacker. The level must already hold a soldier when this runs.
                PlayerTargetLink.Find()!.ApplyDamage(250f, soldier.Transform, false);
                return 1;
            case "fall":
                // Only the position is changed; gravity and the landing do the harm, within 360
                // frames.
                player.Transform.Position = at + new Vector3(0f, 40f, 0f);
                return 60 * 6;
            case "hazard zone":
                EffectsKit.Hazard(at, new Vector3(3f, 3f, 3f)).damage = 60f;
                return 60 * 8;
            case "instant death":
                var pit = new GameObject("Pit");
                pit.Transform.Position = at;
                var box = pit.AddComponent<BoxCollider>();
                box.Size = new Vector3(3f, 3f, 3f);
                // As a trigger the box can overlap the player standing in it instead of pushing
                // him out.
                box.IsTrigger = true;
                pit.AddComponent<InstantDeathCollider>();
                return 30;
            case "explosion":
                var barrel = EffectsKit.Barrel(at + new Vector3(1.2f, -0.5f, 0f)).GetComponent<ExplosiveObject>()!;
                // The damage goes to the barrel, not to the player: its explosion, 1.2 to his
                // side, has to kill him.
                barrel.ApplyDamage(1000f);
                return 60 * 2;
            case "starvation":
                player.usePlayerHunger = true;
                player.hungerPoints = player.maxHungerPoints;
                // With the need already at its maximum and only 6 hit points left, the slow loss
                // of health ends within the 600 frames.
                player.hitPoints = 6f;
                return 60 * 10;
            case "thirst":
                player.usePlayerThirst = true;
                player.thirstPoints = player.maxThirstPoints;
                player.hitPoints = 6f;
                return 60 * 10;
            case "drowning":
                // The water is 12 high and centred 3 above him, so it reaches from 3 below his
                // position to 9 above it and covers his head.
                EffectsKit.Water(at + new Vector3(0f, 3f, 0f), new Vector3(20f, 12f, 20f));
                // One second of breath brings the drowning damage on early enough for the frame
                // budget.
                walker.holdBreathDuration = 1f;
                walker.drownDamage = 60f;
                return 60 * 10;
            default:
                throw new ArgumentOutOfRangeException(nameof(cause), cause, null);
        }
    }

    [Theory]
    [MemberData(nameof(Causes))]
    public void Any_death_in_a_career_level_fails_it_once(string cause)
    {
        using var f = new CareerFixture(level: 1, invulnerable: false);
        f.Begin();
        var frames = Start(cause, f);
        // The limit is 1 and not 0, so a remaining fraction of a hit point counts as dead.
        Assert.True(f.Host.StepUntil(() => f.Vitals.hitPoints < 1f, frames), $"{cause} left the player at {f.Vitals.hitPoints} hit points");

        // It was this cause that killed him: only soldiers hit with an attacker.
        Assert.Equal(cause == "soldier fire", f.Vitals.lastAttacker != null);
        // The loss sequence runs over several frames, so the result and the panel are read only
        // after this wait.
        f.Seconds(1f);
        Assert.Equal(1, f.Vitals.deathCount);
        Assert.Equal(1, f.Vitals.levelFailedCount);
        Assert.Equal(MissionResult.Lost, f.Ui.Result);
        Assert.True(CareerFixture.LossShown);

        // Further harm from the same cause neither dies again nor restarts the loss.
        f.Vitals.ApplyDamage(50f, null, false);
        f.Host.Step(30);
        Assert.Equal(1, f.Vitals.deathCount);
        Assert.Equal(1, f.Vitals.levelFailedCount);
    }
}
