/*
 * Relays UDP datagrams between clients and a local service, adding delay and loss. One thread
 * pumps the front socket, and each new client gets its own upstream socket and pump thread, so the
 * service sees a distinct port per client and replies can be routed back. Pumps drop or queue
 * datagrams, and the Deliver thread sends those that are due. The queue, the upstream map, the
 * random source and the drop count are changed under _gate; _running tells the threads to stop.
 */
using System.Net;
using System.Net.Sockets;

namespace Skirmish.RoomServer;

/// <summary>
/// For tests: a UDP relay on loopback between clients and the service that holds every datagram for a delay and
/// drops a share of them, both ways, with seeded randomness, so latency and loss are real and the transport's own
/// reliability has to cope. Point a client at <see cref="Port"/> instead of the service's port.
/// </summary>
public sealed class LossyRelay : IDisposable
{
    private readonly Socket _front;
    private readonly IPEndPoint _server;
    private readonly Dictionary<EndPoint, Socket> _upstream = new();
    private readonly List<(long Due, Socket Via, byte[] Data, EndPoint To)> _queue = new();
    /// <summary>
    /// Random is not thread-safe, so it is drawn from under _gate. The seed fixes the sequence of
    /// draws, while thread timing decides which datagram gets which draw.
    /// </summary>
    private readonly Random _random;
    private readonly object _gate = new();
    private readonly List<Thread> _threads = new();
    private volatile bool _running = true;

    public LossyRelay(int serverPort, int delayMs, double loss, int seed)
    {
        DelayMs = delayMs;
        Loss = loss;
        _random = new Random(seed);
        _server = new IPEndPoint(IPAddress.Loopback, serverPort);
        _front = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Port 0 lets the system choose a free port, which Port then reports.
        _front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _front.ReceiveTimeout = 50;
        Start(() => Pump(_front, isFront: true));
        Start(Deliver);
    }

    /// <summary>
    /// Applied once in each direction, so 50 adds at least 100 ms to a round trip.
    /// </summary>
    public int DelayMs { get; }

    public double Loss { get; }

    public int Port => ((IPEndPoint)_front.LocalEndPoint!).Port;

    public long Dropped { get; private set; }

    private void Start(ThreadStart body)
    {
        var t = new Thread(body) { IsBackground = true };
        _threads.Add(t);
        t.Start();
    }

    /// <summary>
    /// For the front socket the sender identifies the client, so client stays null; an upstream
    /// pump serves one client and must be given its endpoint.
    /// </summary>
    private void Pump(Socket socket, bool isFront, EndPoint? client = null)
    {
        var buffer = new byte[65536];
        while (_running)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int n;
            try
            {
                // Wait in short slices so the relay notices when it is stopped.
                if (!socket.Poll(50_000, SelectMode.SelectRead))
                {
                    continue;
                }

                n = socket.ReceiveFrom(buffer, ref from);
            }
            catch (SocketException)
            {
                continue;
            }
            catch (ObjectDisposedException)
            {
                return;
            }

            // Copied because the next receive reuses the buffer while this datagram is still
            // waiting.
            var data = buffer.AsSpan(0, n).ToArray();
            lock (_gate)
            {
                // NextDouble lies in [0, 1), so a Loss of 0 drops nothing, 1 drops everything and
                // 0.1 about one in ten.
                if (_random.NextDouble() < Loss)
                {
                    Dropped++;
                    continue;
                }

                var due = Environment.TickCount64 + DelayMs;
                if (isFront)
                {
                    if (!_upstream.TryGetValue(from, out var up))
                    {
                        up = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                        up.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                        up.ReceiveTimeout = 50;
                        _upstream[from] = up;
                        var back = from;
                        Start(() => Pump(up, isFront: false, back));
                    }

                    _queue.Add((due, up, data, _server));
                }
                else
                {
                    // Replies leave through the front socket, so the client sees them come from
                    // the address it sent to.
                    _queue.Add((due, _front, data, client!));
                }
            }
        }
    }

    private void Deliver()
    {
        while (_running)
        {
            var now = Environment.TickCount64;
            List<(long Due, Socket Via, byte[] Data, EndPoint To)> due;
            // Due items are taken out under the lock but sent outside it, so sending does not hold
            // up the pumps. Both calls use the same now, so they pick the same items.
            lock (_gate)
            {
                due = _queue.FindAll(q => q.Due <= now);
                _queue.RemoveAll(q => q.Due <= now);
            }

            foreach (var (_, via, data, to) in due)
            {
                try
                {
                    via.SendTo(data, to);
                }
                catch (SocketException)
                {
                }
                catch (ObjectDisposedException)
                {
                    return;
                }
            }

            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        // Cleared before the joins so that the loops can end; anything still queued is discarded.
        _running = false;
        foreach (var t in _threads)
        {
            t.Join(500);
        }

        _front.Dispose();
        lock (_gate)
        {
            foreach (var s in _upstream.Values)
            {
                s.Dispose();
            }
        }
    }
}
