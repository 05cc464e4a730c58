/*
 * Plays level 1 from start to result with real input, physics and enemy AI, once to a win and once
 * to a loss. In the win test a loop acts as the player: it picks the nearest soldier in sight,
 * converts the angle to his chest into mouse pixels, and holds the trigger while the sights rest
 * on a living soldier. With nobody in sight it moves the player along a navigation path towards
 * the nearest one. Input is queued before Host.Step(), which then advances the game, so every
 * decision rests on the state left by the previous step. The loss test lets the soldiers shoot a
 * player who can be hurt.
 */
using System.Numerics;
using Skirmish.Game.Career;
using Skirmish.Game.Enemies;
using Skirmish.Game.Player;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Navigation;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Tests.Career;

public class SoldierScenarioTests
{
    /// <summary>The M4 from the selection panel: automatic, so holding fire on a soldier keeps shooting.</summary>
    private const int M4GunIndex = 4;

    [Fact]
    public void A_scripted_player_clears_level_1_with_the_gun_in_his_hands()
    {
        using var game = new CareerFixture(1, 1, 0, gunIndex: M4GunIndex);
        game.Begin();
        var player = game.Vitals.Transform;
        var look = player.GameObject.GetComponent<FPSRigidBodyWalker>()!.mouseLookComponent!;
        var weapons = player.GameObject.GetComponent<PlayerWeapons>()!;
        var eye = GameObject.Find("Main Camera")!.Transform;

        // Into the middle of the compound, where the guards come to him; the gun is up after its first seconds.
        player.Position = new Vector3(0f, 1.04f, -2f);
        // The gun component and its bullet mask are read only after this wait, once the M4 is the
        // current weapon.
        game.Host.StepSeconds(2.5f);
        var gun = weapons.CurrentWeaponBehaviorComponent!;
        Assert.Equal(PlayerWeapons.M4, weapons.currentWeapon);
        var mask = gun.bulletMask;
        // Measured before the loop because aiming divides by these values; their signs also carry
        // the direction of each axis.
        var (yawPerPixel, pitchPerPixel) = CalibrateLook(game, look);

        var path = new NavPath();
        var firing = false;
        // The limit is 5400 frames, 90 seconds at 60 frames a second, so a run without a result
        // ends in the failed assertion below and its details.
        for (var frame = 0; frame < 60 * 90 && game.Ui.Result == MissionResult.None; frame++)
        {
            // Rebuilt each frame, since soldiers die and move; nearest first, which both the
            // choice of target and the walk rely on.
            var living = GameObject.FindObjectsOfType<AI>()
                .Where(ai => ai.Enabled && ai.CharacterDamageComponent != null && !ai.CharacterDamageComponent.IsDead)
                .OrderBy(ai => Vector3.Distance(ai.Transform.Position, eye.Position))
                .ToList();
            var seen = living.FirstOrDefault(ai => Sees(eye.Position, Chest(ai), ai, mask));
            if (seen != null)
            {
                // Turn the view onto his chest with the mouse, as a player would, and fire while the sights are on him.
                var (yaw, pitch) = LookAngles(look, Chest(seen) - eye.Position);
                // A large turn is spread over several frames: at 0.1 degrees a pixel, an error of
                // 30 degrees asks for 300 pixels, is cut to 200, and leaves 10 degrees for the
                // following frames.
                var dx = Math.Clamp(yaw / yawPerPixel, -200f, 200f);
                var dy = Math.Clamp(pitch / pitchPerPixel, -200f, 200f);
                game.Input.MoveMouseBy(new Vector2(dx, dy));
                // This ray follows where the view points now, before the mouse move just queued
                // takes effect. A living soldier other than the chosen one also counts as a
                // target.
                var onTarget = Physics.Raycast(eye.Position, eye.Forward, out var hit, 300f, mask, QueryTriggers.Ignore)
                    && hit.Collider.GameObject.GetComponent<LocationDamage>() is { } part && part.AIComponent != null
                    && !part.AIComponent.CharacterDamageComponent!.IsDead;
                // The button is touched only when the state changes, so it stays held across
                // frames and the automatic gun keeps firing.
                if (onTarget != firing)
                {
                    if (onTarget)
                    {
                        game.Input.Press(MouseButton.Left);
                    }
                    else
                    {
                        game.Input.Release(MouseButton.Left);
                    }

                    firing = onTarget;
                }
            }
            else
            {
                // With no one in sight the aiming branch no longer runs, so the trigger has to be
                // let go here.
                if (firing)
                {
                    game.Input.Release(MouseButton.Left);
                    firing = false;
                }

                if (living.Count > 0)
                {
                    WalkTowards(player, living[0], path);
                }
            }

            game.Host.Step();
        }

        // The loop can end on the winning shot with the button still down.
        game.Input.Release(MouseButton.Left);
        var ais = string.Join("; ", GameObject.FindObjectsOfType<AI>().Select(a => $"{a.Name} {a.Transform.Position} en {a.Enabled} hp {(a.CharacterDamageComponent != null ? a.CharacterDamageComponent.hitPoints : -1)}"));
        Assert.True(game.Ui.Result == MissionResult.Won, $"{game.Ui.Result} shots {gun.shotsFired} kills {CareerFixture.Kills} eye {eye.Position} {ais}");
        Assert.True(CareerFixture.WinShown);
        Assert.Equal(4, CareerFixture.Kills);
        Assert.True(gun.shotsFired >= 4, $"{gun.shotsFired} shots");
        Assert.Equal((2, 1000), (CareerFixture.LevelInfo, CareerFixture.Coins));
    }

    private static Vector3 Chest(AI ai) => ai.Transform.Position + new Vector3(0f, 0.3f, 0f);

    /// <summary>Does a ray from the eye to the point reach one of this soldier's body parts first?</summary>
    private static bool Sees(Vector3 eye, Vector3 point, AI ai, int mask)
    {
        // The ray reaches one unit past the point, so a body part lying slightly behind it is
        // still hit. A wall or another soldier in front makes the answer false, because the first
        // hit must belong to this soldier.
        var to = point - eye;
        return Physics.Raycast(eye, to, out var hit, to.Length() + 1f, mask, QueryTriggers.Ignore)
            && hit.Collider.GameObject.GetComponent<LocationDamage>() is { } part && part.AIComponent == ai;
    }

    /// <summary>How far the view still has to turn (degrees of yaw right, of pitch up) to look along <paramref name="direction"/>.</summary>
    private static (float Yaw, float Pitch) LookAngles(SmoothMouseLook look, Vector3 direction)
    {
        // The look keeps its angles relative to originalRotation, so the direction is brought into
        // that frame before it is compared with them.
        var local = Vector3.Transform(Vector3.Normalize(direction), Quaternion.Inverse(look.originalRotation));
        var yaw = MathF.Atan2(local.X, local.Z) * 180f / MathF.PI;
        var pitch = MathF.Atan2(local.Y, MathF.Sqrt((local.X * local.X) + (local.Z * local.Z))) * 180f / MathF.PI;
        // The yaw difference is taken the short way round, so going from 350 to 10 degrees gives
        // 20 and not -340. Recoil is added to both axes because it moves the view as well.
        var yawError = Mathx.DeltaAngle(look.rotationX + look.recoilX, yaw);
        return (yawError, pitch - (look.rotationY + look.recoilY));
    }

    /// <summary>Degrees the look turns for one pixel of mouse travel, each axis with its sign, measured by moving the mouse.</summary>
    private static (float Yaw, float Pitch) CalibrateLook(CareerFixture game, SmoothMouseLook look)
    {
        // Each axis is moved alone by 20 pixels and stepped once, then the change is divided by
        // 20. Both steps advance the game itself, so this costs two frames of play.
        var x = look.rotationX;
        game.Input.MoveMouseBy(new Vector2(20f, 0f));
        game.Host.Step();
        var yaw = (look.rotationX - x) / 20f;
        var y = look.rotationY;
        game.Input.MoveMouseBy(new Vector2(0f, 20f));
        game.Host.Step();
        var pitch = (look.rotationY - y) / 20f;
        Assert.True(MathF.Abs(yaw) > 1e-4f && MathF.Abs(pitch) > 1e-4f, $"the mouse turns the view ({yaw}, {pitch} degrees a pixel)");
        return (yaw, pitch);
    }

    /// <summary>No line of fire: walk towards the soldier over the walkable surface.</summary>
    private static void WalkTowards(Transform player, AI target, NavPath path)
    {
        // 1.04 is the height at which the tests place the player's origin above a floor at zero.
        var feet = player.Position - new Vector3(0f, 1.04f, 0f);
        var goal = target.Transform.Position - new Vector3(0f, EnemySoldier.OriginHeight, 0f);
        // Without a path the player stays where he is for this frame, and the caller tries again
        // on the next one.
        if (!NavSurface.CalculatePath(feet, goal, path))
        {
            return;
        }

        var to = Vector3.Zero;
        // Finds the first corner more than 0.1 away on the flat, which skips the one he is already
        // standing on. If none is that far, the last corner remains the goal.
        foreach (var corner in path.Corners)
        {
            to = corner - feet;
            to.Y = 0f;
            if (to.Length() > 0.1f)
            {
                break;
            }
        }

        // Speed is 5 units a second, about 0.083 per frame at 60 frames a second, and the minimum
        // keeps him from overshooting the corner. The check below also keeps a zero vector away
        // from Normalize.
        var step = MathF.Min(to.Length(), 5f * Time.DeltaTime);
        if (step > 0.001f)
        {
            player.Position += Vector3.Normalize(to) * step;
        }
    }

    [Fact]
    public void The_soldiers_fire_killing_the_player_shows_the_loss()
    {
        using var game = new CareerFixture(1, 1, 0, invulnerable: false);
        game.Begin();
        game.Vitals.Transform.Position = new Vector3(0f, 1.04f, -2f);
        Assert.True(game.Host.StepUntil(() => game.Ui.Result != MissionResult.None, 60 * 70));
        // Hit points below 1 show that the loss came from the soldiers' fire and not from the
        // clock running out.
        Assert.True(game.Vitals.hitPoints < 1f, $"timer {game.Ui.timer} total {game.Ui.TotalSeconds} hp {game.Vitals.hitPoints} at {game.Vitals.Transform.Position} kills {CareerFixture.Kills} level {game.Ui.LevelEnemies}");
        Assert.Equal(MissionResult.Lost, game.Ui.Result);
        Assert.True(CareerFixture.LossShown);
        // A loss leaves both the level and the coins where they started.
        Assert.Equal((1, 0), (CareerFixture.LevelInfo, CareerFixture.Coins));
    }
}
