using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Multiplayer.Bots;

/// <summary>
/// The map's cover points, and the choice of one for a bot: free, within <see cref="MaxDistance"/>, hidden from the
/// threat by a real obstacle, and not closer to the threat than the bot is; the nearest such point wins.
/// </summary>
public sealed class tk_AICovertPointManager : Behaviour
{
    public float MaxDistance = 50f;

    private readonly List<tk_AICoverPoint> _all = new();

    public IReadOnlyList<tk_AICoverPoint> AllCovers => _all;

    private static readonly EngineLocal<InstanceCache> s_instance = new(() => new InstanceCache());

    /// <summary>The scene's manager (it names itself when made); null when there is none.</summary>
    public static tk_AICovertPointManager? Instance => s_instance.Value.Manager is { } m && m != null ? m : null;

    private sealed class InstanceCache
    {
        public tk_AICovertPointManager? Manager;
    }

    public void Add(tk_AICoverPoint point)
    {
        if (!_all.Contains(point))
        {
            _all.Add(point);
        }
    }

    public void Remove(tk_AICoverPoint point) => _all.Remove(point);

    protected override void OnCreated() => s_instance.Value.Manager = this;

    protected override void OnDestroyed()
    {
        if (s_instance.Value.Manager == this)
        {
            s_instance.Value.Manager = null;
        }
    }

    protected override void OnStarted()
    {
        // Points made before the manager woke up.
        foreach (var p in GameObject.FindObjectsOfType<tk_AICoverPoint>())
        {
            if (p.Enabled)
            {
                Add(p);
            }
        }
    }

    public tk_AICoverPoint? GetCloseCover(tk_AIShooterAgent agent, Vector3 threat)
    {
        _all.RemoveAll(p => p == null);
        var from = agent.Transform.Position;
        var threatDistance = Vector3.Distance(from, threat);
        var threatEye = threat + new Vector3(0f, tk_AIShooterAgent.EyeHeight, 0f);
        tk_AICoverPoint? best = null;
        var bestDistance = MaxDistance;
        foreach (var p in _all)
        {
            if (!p.IsFree && p.Occupant != agent)
            {
                continue;
            }

            var at = p.Transform.Position;
            var d = Vector3.Distance(from, at);
            if (d >= bestDistance || Vector3.Distance(at, threat) < Math.Min(threatDistance, 8f))
            {
                continue;
            }

            // Hidden from the threat at chest height: the obstacle really stands between.
            var chest = at + new Vector3(0f, p.Crouch ? 0.9f : tk_AIShooterAgent.ChestHeight, 0f);
            if (!Physics.Linecast(threatEye, chest, agent.ObstaclesLayer, QueryTriggers.Ignore))
            {
                continue;
            }

            best = p;
            bestDistance = d;
        }

        if (best != null)
        {
            best.Take(agent);
        }

        return best;
    }
}
