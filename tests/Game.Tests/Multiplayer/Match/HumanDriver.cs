using System.Numerics;
using Skirmish.Game.Multiplayer.Bots;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Navigation;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Tests.Multiplayer.Match;

/// <summary>
/// Plays a peer's soldier through its input, as a simple player would: picks the nearest enemy (bot or soldier),
/// walks toward him along the map's walkable surface, turns the mouse onto his chest and pulls the trigger in
/// bursts while he is in the sights. Lives in the peer's scene and writes the input its next frame reads.
/// </summary>
internal sealed class HumanDriver : Behaviour
{
    /// <summary>Closer than this the soldier stops walking and only fights.</summary>
    public const float FightRange = 6f;

    /// <summary>Farther than this he is not fought, only walked to.</summary>
    public const float SightRange = 25f;

    /// <summary>The sights are on him within this many degrees.</summary>
    public const float OnTarget = 3f;

    public ScriptedInput? Pad;

    /// <summary>Off: the soldier stands still and holds fire.</summary>
    public bool Playing = true;

    /// <summary>Frames the trigger was held with an enemy in the sights, for the test's figures.</summary>
    public int TriggerFrames;

    /// <summary>What the driver did last, for a failing test's message.</summary>
    public string State = string.Empty;

    private readonly NavPath _path = new();
    private float _degreesPerPixel = 0.2f;
    private float _lastYaw = float.NaN;
    private float _lastPixels;
    private bool _learned;
    private float _nextPath;
    private int _frame;

    protected internal override void OnFrame()
    {
        if (Pad is null)
        {
            return;
        }

        _frame++;
        var manager = tk_GameManager.Instance;
        var soldier = manager == null ? null : manager.OurPlayer;
        var controller = soldier == null ? null : soldier.GetComponent<tk_FirstPersonController>();
        var health = soldier == null ? null : soldier.GetComponent<tk_PlayerDamageManager>();
        if (!Playing || soldier == null || controller == null || health == null || health.dead || manager!.GameFinish)
        {
            Idle();
            return;
        }

        var eye = controller.HeatRoot != null ? controller.HeatRoot.Position : soldier.Transform.Position + new Vector3(0f, 1.6f, 0f);
        var target = NearestEnemy(soldier.Transform.Position, health);
        if (target is not { } aim)
        {
            Idle();
            return;
        }

        // Yaw: a closed loop on the body's heading, learning how far one pixel turns it.
        var yaw = Heading(soldier.Transform.Forward);
        if (!float.IsNaN(_lastYaw) && MathF.Abs(_lastPixels) > 2f)
        {
            var turned = Wrap(yaw - _lastYaw);
            var rate = turned / _lastPixels;
            if (MathF.Abs(rate) > 0.01f && MathF.Abs(rate) < 5f)
            {
                // The first reading is taken whole (it also tells which way the mouse turns him), later ones smoothed.
                _degreesPerPixel = _learned ? (_degreesPerPixel * 0.7f) + (rate * 0.3f) : rate;
                _learned = true;
            }
        }

        // In sight and in range: turn onto his chest and fight; otherwise walk the path toward him, looking ahead.
        var distance = Vector3.Distance(soldier.Transform.Position, aim);
        var inSight = distance < SightRange && !Physics.Linecast(eye, aim, 1 << LayerNames.Default, QueryTriggers.Ignore);
        var look = inSight ? aim : PathCorner(soldier.Transform.Position, aim) + new Vector3(0f, eye.Y - soldier.Transform.Position.Y, 0f);
        var toLook = look - eye;
        var yawError = Wrap(Heading(toLook) - yaw);
        var flat = MathF.Sqrt((toLook.X * toLook.X) + (toLook.Z * toLook.Z));
        var wantPitch = inSight ? -MathF.Atan2(toLook.Y, flat) * (180f / MathF.PI) : 0f;
        var pitchError = wantPitch - controller.m_MouseLook.Pitch;
        var limit = _learned ? 400f : 30f;
        var dx = Math.Clamp(yawError * 0.6f / _degreesPerPixel, -limit, limit);

        // Positive pitch looks down, and screen y grows downward: the same sign, at the same rate as the yaw.
        var dy = Math.Clamp(pitchError * 0.6f / MathF.Abs(_degreesPerPixel), -limit, limit);
        Pad.MoveMouseBy(new Vector2(dx, dy));
        _lastYaw = yaw;
        _lastPixels = dx;
        State = $"{Target} ({health.TargetTeam} here) at {soldier.Transform.Position:F1} target {aim:F1} d {distance:F1} sight {inSight} yawErr {yawError:F1} pitchErr {pitchError:F1}";

        if ((!inSight || distance > FightRange) && MathF.Abs(yawError) < 45f)
        {
            Pad.Press(Key.W);
        }
        else
        {
            Pad.Release(Key.W);
        }

        // Bursts: four frames held, two released, so that single-shot guns fire again too.
        if (inSight && MathF.Abs(yawError) < OnTarget && MathF.Abs(pitchError) < OnTarget * 2f && _frame % 6 < 4)
        {
            Pad.Press(MouseButton.Left);
            TriggerFrames++;
        }
        else
        {
            Pad.Release(MouseButton.Left);
        }
    }

    private void Idle()
    {
        Pad!.Release(Key.W);
        Pad.Release(MouseButton.Left);
        _lastYaw = float.NaN;
        _lastPixels = 0f;
    }

    /// <summary>The chest of the nearest living enemy, bots and other players' soldiers alike.</summary>
    /// <summary>Metres by which another player's soldier counts nearer than a bot.</summary>
    public const float PlayerPreference = 15f;

    /// <summary>The enemy last chosen, for a failing test's message.</summary>
    public string Target { get; private set; } = string.Empty;

    private Vector3? NearestEnemy(Vector3 from, tk_PlayerDamageManager me)
    {
        var settings = tk_RoomSettings.Instance;
        var ffa = settings == null || settings.m_GameMode == GameMode.FFA;
        var myTeam = me.TargetTeam;
        Vector3? best = null;
        var bestDistance = float.MaxValue;

        void Consider(Vector3 at, string what, float preference)
        {
            var d = Vector3.Distance(from, at) - preference;
            if (d < bestDistance)
            {
                (best, bestDistance) = (at, d);
                Target = what;
            }
        }

        if (tk_AIMananger.Instance is { } bots)
        {
            foreach (var bot in bots.Agents.Values)
            {
                if (bot != null && !bot.IsDead && (ffa || bot.BotTeam != myTeam))
                {
                    Consider(bot.Transform.Position + new Vector3(0f, tk_AIShooterAgent.ChestHeight, 0f), $"{bot.BotName} {bot.BotTeam}", 0f);
                }
            }
        }

        foreach (var other in GameObject.FindObjectsOfType<tk_PlayerDamageManager>())
        {
            if (other != me && !other.dead && other.NetView != null && !other.NetView.IsMine && (ffa || other.TargetTeam != myTeam))
            {
                // Another player's soldier counts as nearer: players look for each other first.
                Consider(other.Transform.Position + new Vector3(0f, 1.25f, 0f), $"{other.TargetName} {other.TargetTeam}", PlayerPreference);
            }
        }

        return best;
    }

    /// <summary>The next corner of the walkable path toward the target, refreshed now and then; the target itself without a path.</summary>
    private Vector3 PathCorner(Vector3 from, Vector3 to)
    {
        if (Time.TimeSinceStart >= _nextPath)
        {
            _nextPath = Time.TimeSinceStart + 0.5f;
            if (!NavSurface.HasSurface || !NavSurface.CalculatePath(from, to, _path))
            {
                _path.Clear();
            }
        }

        foreach (var corner in _path.Corners)
        {
            var flat = new Vector3(corner.X - from.X, 0f, corner.Z - from.Z);
            if (flat.LengthSquared() > 1f)
            {
                return corner;
            }
        }

        return to;
    }

    private static float Heading(Vector3 v) => MathF.Atan2(v.X, v.Z) * (180f / MathF.PI);

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }
}
