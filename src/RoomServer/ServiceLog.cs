namespace Skirmish.RoomServer;

/// <summary>
/// The service's log: lines are queued and written by a thread of their own, so a slow or stuck sink (a console
/// piped to a reader that never reads) holds up nothing, and nobody writes while holding the service's lock. A
/// flood of lines is cut to a steady pace; what was left out is counted in the next line that goes through.
/// </summary>
internal sealed class ServiceLog : IDisposable
{
    private const int QueueLimit = 1024;

    private readonly Action<string>? _sink;
    private readonly Queue<string> _queue = new();
    private readonly object _gate = new();
    private readonly Thread? _thread;
    private TokenBucket _pace;
    private long _dropped;
    private bool _stopping;

    public ServiceLog(Action<string>? sink, double linesPerSecond = 20, double burst = 100)
    {
        _sink = sink;
        _pace = new TokenBucket(linesPerSecond, burst, Now);
        if (sink is not null)
        {
            _thread = new Thread(Drain) { IsBackground = true, Name = "RoomServiceLog" };
            _thread.Start();
        }
    }

    private static double Now => Environment.TickCount64 / 1000.0;

    /// <summary>Lines left out since the service started (over the pace, or the queue full).</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    public void Write(string line)
    {
        if (_sink is null)
        {
            return;
        }

        lock (_gate)
        {
            if (_stopping || _queue.Count >= QueueLimit || !_pace.TryTake(1, Now))
            {
                _dropped++;
                return;
            }

            _queue.Enqueue(line);
            Monitor.Pulse(_gate);
        }
    }

    private void Drain()
    {
        long reported = 0;
        while (true)
        {
            string line;
            long dropped;
            lock (_gate)
            {
                while (_queue.Count == 0 && !_stopping)
                {
                    Monitor.Wait(_gate);
                }

                if (_queue.Count == 0)
                {
                    return;
                }

                line = _queue.Dequeue();
                dropped = _dropped;
            }

            if (dropped != reported)
            {
                line += $" ({dropped - reported} log lines left out before this one)";
                reported = dropped;
            }

            _sink!(line);
        }
    }

    /// <summary>Lets the writer finish what is queued, for a moment at most (the sink may be stuck).</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }

        _thread?.Join(500);
    }
}
