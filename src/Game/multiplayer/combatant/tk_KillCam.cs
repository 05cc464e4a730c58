using System.Collections;
using System.Numerics;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Network;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// The camera while the local soldier is dead: it pulls back from the body, then, when the match allows it, follows
/// the killer (a player's soldier, or a bot found through the bot registry) and can be orbited round him.
/// </summary>
public sealed class tk_KillCam : tk_KitComponent
{
    public Transform? target;

    public float distance = 10f;

    public float distanceMax = 15f;

    public float distanceMin = 0.5f;

    public float xSpeed = 120f;

    public float ySpeed = 120f;

    public float yMaxLimit = 80f;

    public float yMinLimit = -20f;

    public float x;

    public float y;

    public int CurrentTarget;

    public tk_GameManager? Manager;

    public bool canManipulate;

    /// <summary>Where a bot killer is looked up; without it a bot is not followed.</summary>
    public IBotFinder? Bots;

    /// <summary>A player's soldier; the match manager's actor look-up unless set.</summary>
    public Func<NetPlayer, Transform?>? ActorOf;

    /// <summary>The other actors to switch between; the match's when unset.</summary>
    public Func<IReadOnlyList<Transform>>? OtherActors;

    protected override void OnStarted()
    {
        Manager = tk_GameManager.Instance;
        Transform.SetParent(null, true);
        if (target != null)
        {
            Transform.LookAt(target.Position);
            StartSequence(PullBack(target));
        }
    }

    private IEnumerator PullBack(Transform from)
    {
        var origin = from.Position;
        var end = origin - (Transform.Forward * 3f);
        Transform.Position = origin;
        var t = 0f;
        while (t < 1f)
        {
            t += Time.DeltaTime;
            Transform.Position = Vector3.Lerp(origin, end, Math.Clamp(t, 0f, 1f));
            if (from != null)
            {
                Transform.LookAt(from.Position);
            }

            yield return null;
        }
    }

    public void SetTarget(NetPlayer? killer, DamageCause cause, string killerName, Transform? secureTarget)
    {
        if (secureTarget != null)
        {
            target = secureTarget;
        }

        if (!tk_GameData.Instance.KillCamFollowEnemys)
        {
            return;
        }

        Transform? found;
        if (cause == DamageCause.Bot)
        {
            // A bot is found only among the registry's bots: the name travels in a call any peer can send.
            found = Bots is null || (Bots is Component c && c == null) ? null : Bots.FindBotBody(killerName);
        }
        else
        {
            if (killer is null || IsLocal(killer))
            {
                return;
            }

            found = Actor(killer);
        }

        if (found != null)
        {
            target = found;
            canManipulate = true;
        }
    }

    private bool IsLocal(NetPlayer player) => Network.LocalPlayer is { } me && me.ActorNumber == player.ActorNumber;

    private Transform? Actor(NetPlayer player)
    {
        if (ActorOf is not null)
        {
            return ActorOf(player);
        }

        var manager = Manager != null ? Manager : tk_GameManager.Instance;
        return manager == null ? null : manager.FindActor(player);
    }

    public override void OnPostUpdate()
    {
        if (target == null || !canManipulate)
        {
            return;
        }

        x += Input.GetAxis("Mouse X") * xSpeed * distance * 0.02f;
        y -= Input.GetAxis("Mouse Y") * ySpeed * 0.02f;
        y = Mathx.ClampAngle(y, yMinLimit, yMaxLimit);
        var rotation = Quat.Euler(y, x, 0f);
        distance = Math.Clamp(distance - (Input.MouseScroll * 5f), distanceMin, distanceMax);
        Transform.Rotation = rotation;
        Transform.Position = target.Position + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation) + Vector3.UnitY;
    }

    public void ChangeTarget(bool next)
    {
        var list = OtherActors is not null ? OtherActors() : [];
        if (list.Count == 0)
        {
            return;
        }

        CurrentTarget = next ? (CurrentTarget + 1 >= list.Count ? 0 : CurrentTarget + 1) : (CurrentTarget - 1 < 0 ? list.Count - 1 : CurrentTarget - 1);
        target = list[Math.Clamp(CurrentTarget, 0, list.Count - 1)];
    }

    public void SpectPlayer(Transform who) => target = who;
}
