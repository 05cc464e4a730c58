using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Audio;

namespace Skirmish.Game.Enemies;

/// <summary>
/// Knows every living soldier of the scene (on the object named "NPC Manager") and answers who a soldier should
/// fight: the nearest soldier of a faction it fights, or the player.
/// </summary>
public sealed class NPCRegistry : Behaviour
{
    public const string ManagerName = "NPC Manager";

    /// <summary>The player (his walker, vitals and weapon).</summary>
    public IPlayerTarget? FPSWalker;

    /// <summary>Every registered soldier, in registration order.</summary>
    public List<AI> Npcs = new();

    public GameObject? playerObj;
    public Transform? playerTransform;

    // Working values of the last search.
    public float nearestNpcDist;
    public float NpcDist;
    public float playerDist;
    public float playerDistMod;

    protected override void OnStarted() => FindPlayer();

    /// <summary>Adds a soldier once; a soldier that is gone is not added.</summary>
    public void Register(AI npc)
    {
        if (npc == null || Npcs.Contains(npc))
        {
            return;
        }

        Npcs.Add(npc);
    }

    /// <summary>Removes every entry of the soldier.</summary>
    public void UnregisterNPC(AI npc) => Npcs.RemoveAll(n => ReferenceEquals(n, npc));

    /// <summary>Whether a soldier of faction <paramref name="myFaction"/> fights one of <paramref name="otherFaction"/>.</summary>
    public static bool Fights(int myFaction, int otherFaction) => myFaction switch
    {
        1 => otherFaction is 2 or 3,
        2 => otherFaction is 1 or 3,
        3 => otherFaction != 3,
        _ => false,
    };

    /// <summary>Sets the asking soldier's target to the nearest soldier it fights, or to the player when he is nearer.</summary>
    public void FindClosestTarget(GameObject NPC, AI NpcAIcomponent, Vector3 myPos, float distance, int myFaction)
    {
        if (NpcAIcomponent == null)
        {
            return;
        }

        if (playerTransform == null)
        {
            FindPlayer();
        }

        nearestNpcDist = distance;
        var player = FPSWalker;
        var hasPlayer = player != null && playerTransform != null && playerObj != null && playerObj.ActiveInHierarchy;
        playerDist = hasPlayer ? Vector3.Distance(myPos, playerTransform!.Position) : float.PositiveInfinity;

        playerDistMod = distance;
        if (hasPlayer && !NpcAIcomponent.heardPlayer)
        {
            if (player!.Prone)
            {
                playerDistMod = distance * NpcAIcomponent.sneakRangeMod * 0.75f;
            }
            else if (player.Crouched)
            {
                playerDistMod = distance * NpcAIcomponent.sneakRangeMod;
            }
        }

        AI? candidate = null;
        foreach (var npc in Npcs)
        {
            // A soldier destroyed without dying (removed by its scene) leaves an empty entry behind.
            if (npc == null || !npc.Enabled || ReferenceEquals(npc, NpcAIcomponent) || npc.GameObject == NPC)
            {
                continue;
            }

            NpcDist = Vector3.Distance(myPos, npc.Transform.Position);
            if (NpcDist < distance && NpcDist < nearestNpcDist && Fights(myFaction, npc.factionNum))
            {
                candidate = npc;
                nearestNpcDist = NpcDist;
            }
        }

        if (hasPlayer && ((myFaction != 1 && playerDist < playerDistMod && playerDist < nearestNpcDist) || NpcAIcomponent.huntPlayer))
        {
            NpcAIcomponent.target = playerTransform;
            NpcAIcomponent.targetEyeHeight = player!.CapsuleHeight * 0.25f;
            NpcAIcomponent.TargetAIComponent = null;
        }
        else if (candidate != null)
        {
            NpcAIcomponent.TargetAIComponent = candidate;
            NpcAIcomponent.targetEyeHeight = candidate.eyeHeight;
            NpcAIcomponent.target = candidate.Transform;
            NpcAIcomponent.lastVisibleTargetPosition = candidate.Transform.Position + (candidate.Transform.Up * candidate.eyeHeight);
        }
    }

    /// <summary>A group move order from the player: every following or ordered friendly soldier runs there.</summary>
    public void MoveFolowingNpcs(Vector3 position)
    {
        var replied = false;
        foreach (var npc in Npcs.ToArray())
        {
            if (npc == null || npc.leadPlayer || npc.factionNum != 1 || !(npc.followPlayer || npc.orderedMove))
            {
                continue;
            }

            npc.GoToPosition(position, true);
            npc.followPlayer = false;
            if (!replied && (npc.moveToFx1 != null || npc.moveToFx2 != null))
            {
                var clip = GameRandom.Value < 0.5f ? npc.moveToFx1 : npc.moveToFx2;
                if (clip == null)
                {
                    clip = npc.moveToFx1 != null ? npc.moveToFx1 : npc.moveToFx2;
                }

                AudioSource.PlayClipAtPoint(clip, npc.Transform.Position, npc.vocalVol, 0f, GameRandom.Range(0.94f, 1f), 1f, 500f);
                replied = true;
            }
        }
    }

    private void FindPlayer()
    {
        FPSWalker = PlayerTargetLink.Find();
        if (FPSWalker == null)
        {
            return;
        }

        playerObj = FPSWalker.GameObject;
        playerTransform = FPSWalker.Transform;
    }
}
