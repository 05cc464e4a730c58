using Skirmish.Game.Career;
using Skirmish.Game.Frontend;
using Skirmish.Platform;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Storage;

namespace Skirmish.Game.Tests.Career;

/// <summary>Two career runs in one process, each on its own engine, stepped in turn as the peers of a match are.</summary>
public sealed class SideBySideCareerTests
{
    [Fact]
    public void A_win_on_one_engine_pays_and_freezes_only_that_run()
    {
        using var a = new CareerFixture(level: 1, coins: 500, gunIndex: 1);
        using var b = new CareerFixture(level: 3, coins: 40, gunIndex: 4);
        var needed = GamePlayUi.LevelTable[0].Enemies;
        using (a.Host.Engine.MakeCurrent())
        {
            a.Begin();
            CareerFixture.Kills = needed;
        }

        b.Begin();
        for (var frame = 0; frame < 60 * (int)(GamePlayUi.WinDelay + 1f); frame++)
        {
            a.Host.Step();
            b.Host.Step();
        }

        using (a.Host.Engine.MakeCurrent())
        {
            Assert.True(CareerFixture.WinShown);
            Assert.Equal(0f, Time.TimeScale);
            Assert.Equal((2, 1500), (CareerFixture.LevelInfo, CareerFixture.Coins));
            Assert.Equal(needed, CareerFixture.Kills);
            Assert.Equal(1, GunSelectionScript.gunIndex);
            Assert.Equal(1, PrefsStore.GetInt(ProgressKeys.LevelSelected));
        }

        // b plays on: its own counter, clock, store, gun and level.
        Assert.False(CareerFixture.WinShown);
        Assert.Equal(MissionResult.None, b.Ui.Result);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal((3, 40), (CareerFixture.LevelInfo, CareerFixture.Coins));
        Assert.Equal(0, CareerFixture.Kills);
        Assert.Equal(4, GunSelectionScript.gunIndex);
        Assert.Equal(3, PrefsStore.GetInt(ProgressKeys.LevelSelected));
        Assert.NotSame(GameManager.Instance, Instance(a));
        Assert.NotSame(PhysicsWorldOf(a), PhysicsWorldOf(b));
    }

    private static GameManager Instance(CareerFixture game)
    {
        using (game.Host.Engine.MakeCurrent())
        {
            return GameManager.Instance;
        }
    }

    private static Collider? PhysicsWorldOf(CareerFixture game)
    {
        // Each engine's physics sees only its own level: the player's capsule found by a cast is that run's own.
        using (game.Host.Engine.MakeCurrent())
        {
            var player = GameObject.Find(GamePlayUi.PlayerName)!;
            var hits = Physics.OverlapSphere(player.Transform.Position, 3f);
            Assert.NotEmpty(hits);
            Assert.All(hits, h => Assert.Same(game.Host.Engine, h.GameObject.Engine));
            return hits[0];
        }
    }
}
