/*
 * Spawns three soldiers of one team on three peers with no step in between, then checks that each
 * stands above the floor and that no two overlap. After four seconds each position is read from
 * the owner's peer.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Tests.Multiplayer.Soldier;

public sealed class SoldierSpawnTests
{
    [Theory]
    [InlineData(Team.Delta)]
    [InlineData(Team.Recon)]
    public void SoldiersOfOneTeamSpawningAtOnceStandApartOnTheFloor(Team team)
    {
        using var match = new SoldierMatch(3);
        var soldiers = new GameObject[3];
        for (var i = 0; i < 3; i++)
        {
            var peer = match.Peers[i];
            // The match is not stepped inside this loop, so no peer has yet received the others'
            // soldiers when it picks a place.
            peer.Run(() =>
            {
                tk_GameManager.Instance!.SpawnPlayer(team);
                soldiers[i] = tk_GameManager.Instance!.OurPlayer!;
            });
        }

        match.Step(4f);
        var floor = match.Peers[0].Run(() =>
        {
            var manager = tk_GameManager.Instance!;
            // The team's lowest spawn point stands for the floor, so spawn points at different
            // heights do not fail the check.
            return (team == Team.Delta ? manager.DeltaSpawnPoint : manager.ReconSpawnPoint).Min(t => t.Position.Y);
        });
        var placed = new (Vector3 Position, float Radius)[3];
        for (var i = 0; i < 3; i++)
        {
            var (peer, soldier) = (match.Peers[i], soldiers[i]);
            placed[i] = peer.Run(() => (soldier.Transform.Position, soldier.GetComponent<CharacterController>()!.Radius));
            Assert.True(soldier != null, $"{peer.NickName}'s soldier is gone");
            Assert.True(placed[i].Position.Y > floor - 0.5f, $"{peer.NickName} is at {placed[i].Position}, below the floor at {floor}");
        }

        for (var i = 0; i < 3; i++)
        {
            // Starting at i + 1 visits each pair once: 0-1, 0-2, 1-2.
            for (var j = i + 1; j < 3; j++)
            {
                var apart = Vector2.Distance(new(placed[i].Position.X, placed[i].Position.Z), new(placed[j].Position.X, placed[j].Position.Z));
                // Two radii of 0.4, for example, need centres at least 0.75 apart, height ignored.
                Assert.True(apart >= placed[i].Radius + placed[j].Radius - 0.05f, $"soldiers {i} and {j} overlap: {placed[i].Position} and {placed[j].Position}");
            }
        }
    }
}
