using Skirmish.Platform;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>A place where soldiers of a team (or of any team) appear; its marker shows only while laying out a map.</summary>
public sealed class tk_SpawnPoint : Behaviour
{
    public Team m_Team = Team.All;

    /// <summary>Radius round the point within which a soldier is placed.</summary>
    public float SpawnSpace = 1f;

    protected override void OnEnabled()
    {
        var manager = tk_GameManager.Instance;
        if (manager != null)
        {
            manager.RegisterSpawnPoint(this);
        }
    }

    protected override void OnStarted()
    {
        foreach (var marker in GetComponentsInChildren<MeshRenderer>())
        {
            marker.Enabled = false;
        }
    }
}
