using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Player;

/// <summary>
/// Keeps the player near the world origin, where float precision is best: once he strays past the threshold every
/// root object moves back by his position, and everything that remembers world positions is told of the shift.
/// </summary>
[RunOrder(RunOrders.WorldRecenter)]
public sealed class WorldRecenter : Behaviour
{
    public float threshold = 700f;
    public bool refreshTerrain = true;
    public float worldRecenterTime = -10f;

    /// <summary>Recentres done since the scene started.</summary>
    public int recenterCount { get; private set; }

    protected override void OnAfterFrame()
    {
        var playerPos = Transform.Position;
        if (playerPos.Length() <= threshold)
        {
            return;
        }

        Recenter(playerPos);
    }

    public void Recenter(Vector3 playerPos)
    {
        worldRecenterTime = Time.TimeSinceStart;
        recenterCount++;
        var offset = -playerPos;
        foreach (var root in GameObject.RootObjects())
        {
            if (root.Layer == LayerNames.NoRecenter)
            {
                continue;
            }

            root.Transform.Position += offset;
        }

        foreach (var ps in GameObject.FindObjectsOfType<ParticleSystem>())
        {
            var buffer = new Particle[ps.MaxParticles];
            var n = ps.GetParticles(buffer);
            for (var i = 0; i < n; i++)
            {
                buffer[i].Position += offset;
            }

            ps.SetParticles(buffer, n);
        }

        Physics.SyncTransforms();

        // Cached world positions move with the world, or a recentre in mid-fall would count as a fall.
        foreach (var receiver in GameObject.FindObjectsOfType<Behaviour>())
        {
            if (receiver is IWorldShiftReceiver r)
            {
                r.OnWorldShifted(offset);
            }
        }
    }
}
