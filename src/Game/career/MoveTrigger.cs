using Skirmish.Game.Enemies;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Career;

/// <summary>
/// One link of a chain that lets a friendly soldier lead the player: when the player reaches this trigger the
/// soldier runs on to the next point and the next trigger wakes; on arrival the soldier turns to wait for him.
/// </summary>
public sealed class MoveTrigger : Behaviour, ITriggerStay
{
    public const string PlayerTag = "Player";

    public AI? npcToMove;
    public Transform? movePosition;
    public bool runToGoal;
    public bool moved;
    public bool rotated;
    public MoveTrigger? nextMoveTrigger;
    public bool isStartingTrigger;
    public AudioClip[] followSnds = [];
    public float followVol = 0.7f;

    protected override void OnStarted()
    {
        if (!isStartingTrigger)
        {
            // Later links wait for the one before to wake them.
            GameObject.SetActive(false);
        }

        if (npcToMove != null)
        {
            npcToMove.leadPlayer = true;
            npcToMove.followOnUse = false;
        }
    }

    public void OnTriggerStay(Collider other)
    {
        if (other.GameObject.Tag != PlayerTag || npcToMove == null || !npcToMove.Enabled || moved || npcToMove.followed)
        {
            return;
        }

        if (movePosition == null)
        {
            Log.Warning($"MoveTrigger '{Name}': no point to send the soldier to.");
            return;
        }

        npcToMove.GoToPosition(movePosition.Position, runToGoal);
        if (followSnds.Length > 0 && npcToMove.vocalFx != null)
        {
            var clip = followSnds[GameRandom.Range(0, followSnds.Length)];
            npcToMove.vocalFx.SpatialBlend = 1f;
            npcToMove.vocalFx.Pitch = GameRandom.Range(0.94f, 1f);
            npcToMove.vocalFx.PlayOneShot(clip, followVol);
        }

        // The last link has no next one; it must still latch, or it re-orders the soldier every step.
        if (nextMoveTrigger != null)
        {
            nextMoveTrigger.GameObject.SetActive(true);
            nextMoveTrigger.moved = false;
            nextMoveTrigger.rotated = false;
        }

        npcToMove.followed = true;
        moved = true;
    }

    protected override void OnFrame()
    {
        if (!moved || rotated || npcToMove == null || movePosition == null)
        {
            return;
        }

        // Measured along the ground: the soldier's origin rides above its feet.
        var gap = npcToMove.Transform.Position - movePosition.Position;
        gap.Y = 0f;
        if (gap.Length() > npcToMove.pickNextDestDist)
        {
            return;
        }

        npcToMove.cancelRotate = false;
        var player = npcToMove.playerTransform;
        if (player != null)
        {
            npcToMove.StartSequence(nameof(AI.RotateTowards), npcToMove.RotateTowards(player.Position, 10f, 2f, false));
        }

        npcToMove.followed = false;
        rotated = true;
        GameObject.SetActive(false);
    }
}
