namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// The received ticks of a remote soldier, stamped with the owner's network time, played back a little behind:
/// between two ticks it interpolates; past the newest it carries on along the last velocity for a short while
/// only, then holds. A tick far from the one before it (a spawn, a teleport) is jumped to, not travelled.
/// </summary>
public sealed class SnapshotBuffer
{
    private const int Capacity = 32;
    private readonly List<(double Time, SoldierSnapshot State)> _ticks = new(Capacity);

    /// <summary>
    /// Seconds the copy plays behind the owner: how long ticks take to arrive (two hops, through the service),
    /// plus one and a half send intervals, so that one lost tick is bridged. Follows the ticks' measured age.
    /// </summary>
    public double Delay
    {
        get
        {
            Settle();
            return _delay;
        }
    }

    /// <summary>Seconds between the owner's ticks.</summary>
    public double SendInterval { get; set; } = 0.1;

    /// <summary>Smoothed age of ticks on arrival (owner's time to here), seconds.</summary>
    public double Transit
    {
        get
        {
            Settle();
            return _transit;
        }
    }

    /// <summary>Ticks taken within this long of each other arrived together (one frame's worth, or a held-back batch).</summary>
    private const double BatchSpan = 0.005;

    private double _delay = 0.25;
    private double _transit = -1;

    // The youngest age among the ticks of the batch being taken, not yet in the estimate; -1 with none.
    private double _batchAge = -1;
    private double _batchAt = double.NegativeInfinity;

    /// <summary>At most this long past the newest tick the copy keeps moving.</summary>
    public double MaxExtrapolation { get; set; } = 0.05;

    /// <summary>A gap wider than this (metres) between ticks is a teleport.</summary>
    public float SnapDistance { get; set; } = 4f;

    public int Count => _ticks.Count;


    public bool HasTicks => _ticks.Count > 0;

    /// <summary>Owner's time of the newest tick; 0 with none.</summary>
    public double NewestTime => _ticks.Count > 0 ? _ticks[^1].Time : 0;

    /// <summary>Takes a tick that arrived at <paramref name="now"/>; an old or repeated one (reordered or duplicated on the way) is dropped.</summary>
    public void Add(double time, SoldierSnapshot state, double now)
    {
        // Ticks taken together count once, by the youngest: after a stall (a map load, paused dispatch) the older
        // ones of the batch waited here, not on the way, and must not push the delay up.
        if (now - _batchAt > BatchSpan)
        {
            Settle();
            _batchAt = now;
        }

        var age = Math.Clamp(now - time, 0, 2);
        _batchAge = _batchAge < 0 ? age : Math.Min(_batchAge, age);

        if (_ticks.Count > 0 && time <= _ticks[^1].Time)
        {
            return;
        }

        // A jump starts the history afresh, so nothing is drawn along the way.
        if (_ticks.Count > 0 && System.Numerics.Vector3.Distance(_ticks[^1].State.Position, state.Position) > SnapDistance)
        {
            _ticks.Clear();
        }

        if (_ticks.Count == Capacity)
        {
            _ticks.RemoveAt(0);
        }

        _ticks.Add((time, state));
    }

    public void Clear() => _ticks.Clear();

    /// <summary>Folds the batch taken so far into the transit estimate.</summary>
    private void Settle()
    {
        if (_batchAge < 0)
        {
            return;
        }

        var age = _batchAge;
        _batchAge = -1;
        // Quick to grow, slow to shrink: a late tick costs more than a slightly longer delay.
        _transit = _transit < 0 ? age : age > _transit ? (_transit * 0.7) + (age * 0.3) : (_transit * 0.98) + (age * 0.02);
        _delay = Math.Clamp(_transit + (SendInterval * 1.5), 0.1, 1.0);
    }

    /// <summary>The state to show at network time <paramref name="now"/>; false before the first tick.</summary>
    public bool Sample(double now, out SoldierSnapshot state)
    {
        state = default;
        if (_ticks.Count == 0)
        {
            return false;
        }

        var t = now - Delay;
        if (t <= _ticks[0].Time)
        {
            state = _ticks[0].State;
            return true;
        }

        for (var i = _ticks.Count - 1; i > 0; i--)
        {
            var (t0, a) = _ticks[i - 1];
            var (t1, b) = _ticks[i];
            if (t >= t0 && t <= t1)
            {
                state = SoldierSnapshot.Lerp(a, b, (float)((t - t0) / Math.Max(t1 - t0, 1e-6)));
                return true;
            }
        }

        var (last, newest) = _ticks[^1];
        var ahead = (float)Math.Min(t - last, MaxExtrapolation);
        state = newest with { Position = newest.Position + (newest.Velocity * ahead) };
        return true;
    }
}
