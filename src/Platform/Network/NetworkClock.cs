using System.Diagnostics;

namespace Skirmish.Platform.Network;

/// <summary>
/// Network time: the service's clock as one client estimates it, from a local time source and the answers to its
/// pings (the least-delayed answer of the last few gives the offset). The local source is a wall clock in the game
/// and the simulated clock on a match host, so there network time follows the simulation. Answers may be taken on
/// a transport thread.
/// </summary>
public sealed class NetworkClock
{
    private readonly Func<double> _local;
    private readonly object _gate = new();
    private readonly (double Rtt, double Offset)[] _samples = new (double, double)[8];
    private int _sampleCount;
    private int _sampleNext;
    private double _offset;
    private double _nextPing;
    private int _rttMs;

    public NetworkClock(Func<double>? localTime = null)
    {
        if (localTime is null)
        {
            var watch = Stopwatch.StartNew();
            localTime = () => watch.Elapsed.TotalSeconds;
        }

        _local = localTime;
    }

    /// <summary>Seconds on this client's own clock.</summary>
    public double LocalTime => _local();

    /// <summary>Seconds on the service's clock, as estimated here.</summary>
    public double Time
    {
        get
        {
            lock (_gate)
            {
                return _local() + _offset;
            }
        }
    }

    /// <summary>Round-trip time to the service in milliseconds, averaged over the last answers.</summary>
    public int RoundTripMs => Volatile.Read(ref _rttMs);

    /// <summary>A new connection: forget what the old one measured and ping at once.</summary>
    internal void Restart()
    {
        lock (_gate)
        {
            _sampleCount = 0;
            _sampleNext = 0;
            _nextPing = 0;
        }
    }

    /// <summary>The service's greeting carries its time: a first estimate until the pings answer.</summary>
    internal void Greet(double serverTime)
    {
        lock (_gate)
        {
            if (_sampleCount == 0)
            {
                _offset = serverTime - _local();
            }

            _nextPing = 0;
        }
    }

    /// <summary>True when a ping is due; the next one is then scheduled (often at first, then once a second).</summary>
    internal bool TakePingDue(out double stamp)
    {
        lock (_gate)
        {
            stamp = _local();
            if (stamp < _nextPing)
            {
                return false;
            }

            _nextPing = stamp + (_sampleCount < 4 ? 0.2 : 1.0);
            return true;
        }
    }

    /// <summary>An answer to the ping stamped <paramref name="clientTime"/>, sent at <paramref name="serverTime"/>.</summary>
    internal void Answer(double clientTime, double serverTime)
    {
        lock (_gate)
        {
            var now = _local();
            var rtt = now - clientTime;
            if (rtt < 0 || rtt > 30)
            {
                return;
            }

            _samples[_sampleNext] = (rtt, serverTime + (rtt / 2) - now);
            _sampleNext = (_sampleNext + 1) % _samples.Length;
            _sampleCount = Math.Min(_sampleCount + 1, _samples.Length);
            var best = _samples[0];
            var sum = 0.0;
            for (var i = 0; i < _sampleCount; i++)
            {
                sum += _samples[i].Rtt;
                if (_samples[i].Rtt <= best.Rtt)
                {
                    best = _samples[i];
                }
            }

            _offset = best.Offset;
            Volatile.Write(ref _rttMs, (int)Math.Round(sum / _sampleCount * 1000));
        }
    }
}
