using System.Numerics;
using Skirmish.Game.Career;
using Skirmish.Game.Enemies;
using Skirmish.Platform;
using Skirmish.Platform.Navigation;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Tests.Career;

public class SoldierScenarioTests
{
    [Fact]
    public void A_scripted_player_clears_level_1_by_shooting_its_soldiers()
    {
        using var game = new CareerFixture(1, 1, 0);
        game.Begin();
        var player = game.Vitals.Transform;
        // Into the middle of the compound, where the guards come to him.
        player.Position = new Vector3(0f, 1.04f, -2f);
        var eye = GameObject.Find("Main Camera")!.Transform;
        var mask = (1 << LayerNames.Default) | (1 << LayerNames.Soldier);
        var hits = 0;
        var shots = 0;
        var path = new NavPath();
        for (var frame = 0; frame < 60 * 75 && game.Ui.Result == MissionResult.None; frame++)
        {
            game.Host.Step();
            var target = GameObject.FindObjectsOfType<AI>()
                .Where(ai => ai.Enabled && ai.CharacterDamageComponent != null && !ai.CharacterDamageComponent.IsDead)
                .OrderBy(ai => Vector3.Distance(ai.Transform.Position, eye.Position))
                .FirstOrDefault();
            if (target == null)
            {
                continue;
            }

            // Aim at the chest; walls and crates stop the ray, and only a body part hit counts.
            var aim = Vector3.Normalize(target.Transform.Position + new Vector3(0f, 0.3f, 0f) - eye.Position);
            var clear = Physics.Raycast(eye.Position, aim, out var hit, 200f, mask, QueryTriggers.Ignore)
                && hit.Collider.GameObject.GetComponent<LocationDamage>() != null;
            if (clear)
            {
                // Five shots a second.
                if (frame % 12 == 0)
                {
                    shots++;
                    hit.Collider.GameObject.GetComponent<LocationDamage>()!.ApplyDamage(40f, aim, eye.Position, player, true, false);
                    hits++;
                }

                continue;
            }

            // No line of fire: walk towards the soldier over the walkable surface, as a player would.
            var feet = player.Position - new Vector3(0f, 1.04f, 0f);
            var goal = target.Transform.Position - new Vector3(0f, EnemySoldier.OriginHeight, 0f);
            if (NavSurface.CalculatePath(feet, goal, path))
            {
                var to = Vector3.Zero;
                foreach (var corner in path.Corners)
                {
                    to = corner - feet;
                    to.Y = 0f;
                    if (to.Length() > 0.1f)
                    {
                        break;
                    }
                }

                var step = MathF.Min(to.Length(), 5f * Time.DeltaTime);
                if (step > 0.001f)
                {
                    player.Position += Vector3.Normalize(to) * step;
                }
            }
        }

        var ais = string.Join("; ", GameObject.FindObjectsOfType<AI>().Select(a => $"{a.Name} {a.Transform.Position} en {a.Enabled} hp {(a.CharacterDamageComponent != null ? a.CharacterDamageComponent.hitPoints : -1)}"));
        Assert.True(game.Ui.Result == MissionResult.Won, $"{game.Ui.Result} hits {hits} shots {shots} kills {CareerFixture.Kills} eye {eye.Position} {ais}");
        Assert.True(CareerFixture.WinShown);
        Assert.Equal(4, CareerFixture.Kills);
        Assert.True(hits >= 4, $"{hits} hits");
        Assert.Equal((2, 1000), (CareerFixture.LevelInfo, CareerFixture.Coins));
    }

    [Fact]
    public void The_soldiers_fire_killing_the_player_shows_the_loss()
    {
        using var game = new CareerFixture(1, 1, 0, invulnerable: false);
        game.Begin();
        game.Vitals.Transform.Position = new Vector3(0f, 1.04f, -2f);
        Assert.True(game.Host.StepUntil(() => game.Ui.Result != MissionResult.None, 60 * 70));
        Assert.True(game.Vitals.hitPoints < 1f, $"timer {game.Ui.timer} total {game.Ui.TotalSeconds} hp {game.Vitals.hitPoints} at {game.Vitals.Transform.Position} kills {CareerFixture.Kills} level {game.Ui.LevelEnemies}");
        Assert.Equal(MissionResult.Lost, game.Ui.Result);
        Assert.True(CareerFixture.LossShown);
        Assert.Equal((1, 0), (CareerFixture.LevelInfo, CareerFixture.Coins));
    }
}
