using System.Collections;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>The owner's countdown on his fallen body: a third of the respawn time per step, then a new soldier of his team.</summary>
public sealed class tk_Respawner : Behaviour
{
    public Team Team { get; private set; }

    /// <summary>Seconds left to the respawn, for the HUD.</summary>
    public float Remaining { get; private set; }

    public void Begin(Team team)
    {
        Team = team;
        StartSequence(nameof(Begin), Countdown());
    }

    private IEnumerator Countdown()
    {
        var t = tk_GameData.Instance.PlayerRespawnTime / 3f;
        Remaining = t * 3f;
        var end = Time.TimeSinceStart + Remaining;
        yield return Wait.Until(() =>
        {
            Remaining = Math.Max(0f, end - Time.TimeSinceStart);
            return Remaining <= t;
        });
        yield return Wait.Seconds(t);
        Remaining = 0f;
        if (tk_UIReferences.Instance is { } ui && ui != null)
        {
            ui.OnKillCam(false, string.Empty, 0);
        }

        LocalKillCamera.Close();
        var manager = tk_GameManager.Instance;
        if (manager != null && !manager.GameFinish)
        {
            manager.SpawnPlayer(Team);
        }

        Destroy(GameObject);
    }
}
